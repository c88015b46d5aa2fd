/*
 * Checks the shipped UI files straight from the assets folder, without booting a game. Documents
 * are found by listing the folder, so a new one is tested with no change here, while theme names
 * are written out in two places and a new theme must be added to both. Loading and styling report
 * problems through a UiLog callback into a list, and a test passes when that list stays empty.
 */
using Engine.Localization;
using Engine.Ui;
using Kestrelworks.Ui.Localization;

namespace Game.Tests.Ui;

/// <summary>The game's own documents, sheets, themes and terms read cleanly and fit together.</summary>
public class ShippedUiTests
{
    /// <summary>
    /// Only files directly in Ui are listed, not those in subfolders. Ordinal sorting keeps the
    /// test cases in the same order on each machine.
    /// </summary>
    private static IEnumerable<string> DocumentPaths() =>
        Directory.GetFiles(Path.Combine(UiContent.ShippedAssets, "Ui"), "*.uxml").Order(StringComparer.Ordinal).Select(f => "Ui/" + Path.GetFileName(f));

    public static TheoryData<string> Documents() => new(DocumentPaths());

    private static Dictionary<string, LanguageTable> Tables()
    {
        var tables = new Dictionary<string, LanguageTable>();
        foreach (string file in Directory.GetFiles(Path.Combine(UiContent.ShippedAssets, "Localization"), "*.json"))
        {
            var table = Engine.Application.JsonContent.Deserialize<LanguageTable>(File.ReadAllText(file), file);
            // The key is the code written inside the file, not the file name. If two files carry
            // the same code, the one read later replaces the other.
            tables[table.code] = table;
        }
        return tables;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_reads_without_warnings_and_its_terms_exist_in_english_and_french(string path)
    {
        var messages = new List<string>();
        var assets = new UiAssets(UiContent.ShippedAssets, new UiLog((_, m) => messages.Add(m)));
        var tree = assets.LoadDocument(path).Instantiate();
        // Checked after Instantiate, so messages from both reading the document and building its
        // tree count.
        Assert.Empty(messages);

        var tables = Tables();
        foreach (var element in tree.Query())
        {
            // Elements that take no translation, or whose key is null or empty, are skipped: they
            // need no term.
            if (element is not ITranslatableElement { translationKey.Length: > 0 } translatable) continue;
            foreach (string code in new[] { "en", "fr" })
                Assert.True(tables[code].terms.ContainsKey(translatable.translationKey), code + " lacks '" + translatable.translationKey + "' used in " + path);
        }
    }

    [Theory]
    [InlineData("Moon")]
    [InlineData("Star")]
    [InlineData("Sky")]
    [InlineData("Sun")]
    [InlineData("White")]
    public void Every_theme_is_a_resource_that_reads_without_warnings(string theme)
    {
        var messages = new List<string>();
        var assets = new UiAssets(UiContent.ShippedAssets, new UiLog((_, m) => messages.Add(m)));
        var sheet = assets.LoadThemeStyleSheet("UiThemes/" + theme + "Theme");
        Assert.NotNull(sheet);
        Assert.Empty(messages);
        // Warnings can sit in the sheet itself as well as in the log, so both must be empty.
        Assert.Empty(sheet!.warnings);
    }

    [Fact]
    public void The_terms_that_code_sets_exist_and_both_tables_hold_the_same_keys()
    {
        var tables = Tables();
        // Keys are sorted first because a dictionary promises no order. A term present in only one
        // language makes the sequences differ.
        Assert.Equal(tables["en"].terms.Keys.Order(), tables["fr"].terms.Keys.Order());
        // Code sets these keys at run time, so the scan of the documents cannot be relied on to
        // find them.
        foreach (string term in new[] { "Chapter number", "This is the end", "This is the end demo" })
            Assert.Contains(term, tables["en"].terms.Keys);
        // The chapter screen fills in the parameter \"number\", so the French wording must keep
        // this placeholder or the number would be missing.
        Assert.Contains("{[number]}", tables["fr"].terms["Chapter number"], StringComparison.Ordinal);
    }

    public static TheoryData<string, string> DocumentsAndThemes()
    {
        var data = new TheoryData<string, string>();
        // Pairs each document with six theme entries, where the empty string stands for no theme.
        foreach (string path in DocumentPaths())
            foreach (string theme in new[] { "", "Moon", "Star", "Sky", "Sun", "White" })
                data.Add(path, theme);
        return data;
    }

    [Theory]
    [MemberData(nameof(DocumentsAndThemes))]
    public void A_document_styles_without_warnings_under_each_theme_and_under_none(string path, string theme)
    {
        var messages = new List<string>();
        var log = new UiLog((_, m) => messages.Add(m));
        var assets = new UiAssets(UiContent.ShippedAssets, log);
        var panel = new UiPanel(log: log);
        panel.SetScreenSize(1920, 1080);
        // The theme is set before the document is added and updated, so the first styling pass
        // already runs under it.
        if (theme.Length > 0) panel.themeStyleSheet = assets.LoadThemeStyleSheet("UiThemes/" + theme + "Theme");
        panel.AddDocumentRoot(assets.LoadDocument(path).Instantiate());
        panel.Update(0);
        Assert.Empty(messages);
    }

    [Fact]
    public void The_main_menu_fits_a_full_hd_screen_with_its_buttons_on_screen()
    {
        var assets = new UiAssets(UiContent.ShippedAssets);
        var panel = new UiPanel();
        panel.SetScreenSize(1920, 1080);
        panel.themeStyleSheet = assets.LoadThemeStyleSheet("UiThemes/MoonTheme");
        var tree = assets.LoadDocument("Ui/MainMenu").Instantiate();
        panel.AddDocumentRoot(tree);
        // No time passes, but the update still does the styling and layout that give the elements
        // their bounds.
        panel.Update(0);
        // Only the document is loaded and no game code hides anything, so CreditsButton can be
        // measured too, although a first game does not show it.
        foreach (string name in new[] { "StartButton", "QuitButton", "JoinUsButton", "CreditsButton" })
        {
            var r = tree.Q(name)!.worldBound;
            // The whole box must be on screen, not just its corner: a button at x 1800 with width
            // 150 ends at 1950 and fails.
            Assert.True(r.width > 0 && r.height > 0 && r.x >= 0 && r.y >= 0 && r.x + r.width <= 1920 && r.y + r.height <= 1080, name + " at " + r);
        }
        Assert.Equal(6, tree.Query<Button>(null, "social-network-button").Count());
    }
}
