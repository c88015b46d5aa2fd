/*
 * Exercises loading UI documents, style sheets and themes from disk and picking up later edits to
 * them. Each test writes its files through Write into a folder of its own, loads them through
 * UiAssets and mounts documents on a UiPanel, then rewrites a file and looks for changes. That
 * look happens either through the timed assets.Update or directly through CheckForChanges. xUnit
 * makes a new instance for each test, so the folder and the tick are not shared between tests.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class LiveReloadTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps tests and parallel runs out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-ui-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.WriteAllText creates no folders, so Ui has to exist before the first Write.
    /// </summary>
    public LiveReloadTests() => Directory.CreateDirectory(Path.Combine(_folder, "Ui"));

    public void Dispose()
    {
        // An IOException, such as a file still held open, must not fail a test that has already
        // passed; other exceptions still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Seconds added to the fixed base time. It is raised before use, so the first write is stamped
    /// one second past the base and no stamp repeats within a test.
    /// </summary>
    private int _tick;

    /// <summary>
    /// Takes a path relative to the test folder, whose subfolder must already exist. Each call
    /// stamps the file later than the one before, so a rewrite within the same moment still counts
    /// as newer.
    /// </summary>
    private void Write(string path, string text)
    {
        string full = Path.Combine(_folder, path);
        File.WriteAllText(full, text);
        // file systems with coarse timestamps would hide a quick rewrite
        File.SetLastWriteTimeUtc(full, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++_tick));
    }

    [Fact]
    public void A_changed_sheet_restyles_and_a_changed_document_rebuilds_with_notice()
    {
        Write("Ui/Menu.uss", ".title { width: 100px; }");
        Write("Ui/Menu.uxml", "<UiDocument><Style src=\"Menu.uss\" /><Label name=\"Title\" class=\"title\" text=\"a\" /></UiDocument>");
        var log = new List<string>();
        var assets = new UiAssets(_folder, new UiLog((l, m) => log.Add(l + ": " + m))) { liveReload = true, pollInterval = 0.5f };
        var panel = new UiPanel();
        var document = new PanelDocument(panel, assets.LoadDocument("Ui/Menu"));
        var reloads = new List<TemplateContainer>();
        document.reloaded += d => reloads.Add(d.rootVisualElement);
        panel.Update(0);
        var firstRoot = document.rootVisualElement;
        Assert.Equal(100, firstRoot.Q("Title")!.layout.width);

        // With a poll interval of 0.5, the first 0.25 is too early and the old width stays; the
        // second 0.25 completes the interval and the sheet is read again.
        Write("Ui/Menu.uss", ".title { width: 150px; }");
        assets.Update(0.25f);
        panel.Update(0.25f);
        Assert.Equal(100, firstRoot.Q("Title")!.layout.width);
        assets.Update(0.25f);
        panel.Update(0.25f);
        Assert.Equal(150, firstRoot.Q("Title")!.layout.width);
        // A changed sheet restyles the elements in place: the root is the same one and no reload
        // is announced.
        Assert.Empty(reloads);

        Write("Ui/Menu.uxml", "<UiDocument><Style src=\"Menu.uss\" /><Label name=\"Title\" class=\"title\" text=\"b\" /><Button name=\"New\" /></UiDocument>");
        // Asking directly does not wait for the poll interval. One file was rewritten, so the
        // count is 1.
        Assert.Equal(1, assets.CheckForChanges());
        panel.Update(0);
        Assert.Single(reloads);
        Assert.Same(document.rootVisualElement, reloads[0]);
        // A changed document gets a new root and the old one leaves its panel, so code that keeps
        // elements must fetch them again when reloaded is raised.
        Assert.NotSame(firstRoot, document.rootVisualElement);
        Assert.Null(firstRoot.panel);
        Assert.NotNull(document.rootVisualElement.Q<Button>("New"));
        Assert.Equal("b", document.rootVisualElement.Q<Label>("Title")!.text);
        // The rebuilt tree still has the sheet as last edited, 150 and not the first 100.
        Assert.Equal(150, document.rootVisualElement.Q("Title")!.layout.width);
        Assert.Contains("Info: Reloaded Ui/Menu.uxml", log);
    }

    [Fact]
    public void A_broken_save_keeps_the_shown_document_and_logs_the_place()
    {
        Write("Ui/Hud.uxml", "<UiDocument><Label name=\"Title\" /></UiDocument>");
        var log = new List<string>();
        var assets = new UiAssets(_folder, new UiLog((l, m) => log.Add(l + ": " + m)));
        var panel = new UiPanel();
        var document = new PanelDocument(panel, assets.LoadDocument("Ui/Hud"));
        int reloads = 0;
        document.reloaded += _ => reloads++;
        var root = document.rootVisualElement;

        // The line breaks put the misspelled element on the second line, which is the 2 in the
        // expected message.
        Write("Ui/Hud.uxml", "<UiDocument>\n<Labl name=\"Title\" />\n</UiDocument>");
        // A file that fails to parse is not counted as a reload, and the document on show keeps
        // its root.
        Assert.Equal(0, assets.CheckForChanges());
        Assert.Equal(0, reloads);
        Assert.Same(root, document.rootVisualElement);
        Assert.Contains("Error: Ui/Hud.uxml:2: unknown element kind 'Labl'", log);

        // nothing changed since: no second report
        Assert.Equal(0, assets.CheckForChanges());
        Assert.Single(log, m => m.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void Themes_load_by_resource_name_and_a_missing_one_gives_none()
    {
        // The constructor makes only the Ui folder, so the theme folder is added here.
        Directory.CreateDirectory(Path.Combine(_folder, "Resources", "UiThemes"));
        Write("Resources/UiThemes/MoonTheme.uss", ":root { --accent: #ff0000; }");
        var assets = new UiAssets(_folder);
        // A theme is asked for without folder prefix or extension: UiThemes/MoonTheme is found at
        // Resources/UiThemes/MoonTheme.uss.
        var moon = assets.LoadThemeStyleSheet("UiThemes/MoonTheme");
        Assert.NotNull(moon);
        Assert.Equal("Resources/UiThemes/MoonTheme.uss", moon.path);
        // A second request gives the same instance, so callers share one sheet per name.
        Assert.Same(moon, assets.LoadThemeStyleSheet("UiThemes/MoonTheme"));
        Assert.Null(assets.LoadThemeStyleSheet("UiThemes/PlutoTheme"));
    }

    [Fact]
    public void A_changed_template_rebuilds_the_documents_that_clone_it()
    {
        Write("Ui/Item.uxml", "<UiDocument><Label name=\"Name\" text=\"old\" /></UiDocument>");
        // The src is relative to the document's own folder, so Item.uxml is found as Ui/Item.uxml.
        Write("Ui/List.uxml", "<UiDocument><Template name=\"Item\" src=\"Item.uxml\" /><Instance template=\"Item\" /></UiDocument>");
        var assets = new UiAssets(_folder);
        var panel = new UiPanel();
        var document = new PanelDocument(panel, assets.LoadDocument("Ui/List"));
        int reloads = 0;
        document.reloaded += _ => reloads++;

        Write("Ui/Item.uxml", "<UiDocument><Label name=\"Name\" text=\"new\" /></UiDocument>");
        assets.CheckForChanges();
        // Only the template was rewritten, yet the document that clones it reloads once. No panel
        // update ran in between, so the event is raised within CheckForChanges itself.
        Assert.Equal(1, reloads);
        Assert.Equal("new", document.rootVisualElement.Q<Label>("Name")!.text);
    }
}
