/*
 * Checks the base class of the screens: when it reports a started document, how it reacts to a
 * live reload and the submit key, how it finds elements, and how errors in a document or style
 * sheet surface. The tests write small files into a temporary UiContent, start a runtime on it and
 * attach a recording screen. Creating the screen loads the document, and the first frame then
 * starts it, so root is usable only after RunFrame. Broken content already throws while the screen
 * is being created.
 */
using Engine;
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Tests.Ui;

/// <summary>
/// Records what the base class reports. It needs a button named "Play" in its document; documents
/// without one use RecordingScreenWithoutPlay.
/// </summary>
public sealed class RecordingScreen : BaseUiDocumentBehaviour
{
    /// <summary>
    /// One entry per start. The root is stored as it was at that moment, so the roots before and
    /// after a reload can be compared.
    /// </summary>
    public readonly List<(bool isLiveReload, VisualElement? root)> starts = new();
    public int clicks;

    protected override void DocumentStarted(bool isLiveReload)
    {
        starts.Add((isLiveReload, root));
        // A reload brings a new tree, so the handler has to be attached again at each start; one
        // attached to the old button would not hear the new one.
        Q<Button>("Play")!.clicked += () => clicks++;
    }
}

public class DocumentBaseTests
{
    private const string Menu = """
        <UiDocument>
          <Style src="Menu.uss" />
          <Button name="Play" class="menu-button" text="Play" />
          <Button name="Other" class="menu-button" text="Other" />
        </UiDocument>
        """;

    private const string Css = ".menu-button { width: 200px; height: 50px; }";

    [Fact]
    public void The_first_start_passes_false_and_a_live_reload_passes_true_with_the_new_root()
    {
        using var content = new UiContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", Css);
        using var rt = content.Runtime();
        var (document, screen) = UiContent.Screen<RecordingScreen>(rt, "Ui/Menu");
        // The document is loaded by now, but the screen gets its root with the first frame.
        Assert.Null(screen.root);

        rt.RunFrame();
        Assert.Equal([(false, document.rootVisualElement)], screen.starts);

        content.Write("Ui/Menu.uxml", Menu.Replace("text=\"Other\"", "text=\"Changed\""));
        // Moves the write time a minute ahead, so that the file counts as changed even if both
        // writes fall within the same clock tick.
        File.SetLastWriteTimeUtc(Path.Combine(content.Assets, "Ui/Menu.uxml"), DateTime.UtcNow.AddMinutes(1));
        // One changed file is reported. The reload happens within this call: the second start is
        // there without another frame.
        Assert.Equal(1, rt.Module<UiModule>().assets.CheckForChanges());

        Assert.Equal(2, screen.starts.Count);
        Assert.True(screen.starts[1].isLiveReload);
        Assert.Same(document.rootVisualElement, screen.starts[1].root);
        Assert.NotSame(screen.starts[0].root, screen.starts[1].root);
        Assert.Equal("Changed", screen.Q<Button>("Other")!.text);
    }

    [Fact]
    public void The_submit_key_does_not_activate_a_focused_button_but_a_click_does()
    {
        using var content = new UiContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", Css);
        using var rt = content.Runtime();
        var (_, screen) = UiContent.Screen<RecordingScreen>(rt, "Ui/Menu");
        rt.RunFrame();
        var play = screen.Q<Button>("Play")!;

        // The click proves that the handler works and also leaves the button focused, which the
        // key press needs in order to have a target.
        UiContent.Click(rt, play);
        Assert.Equal(1, screen.clicks);
        Assert.True(play.focused);

        rt.input.InjectKey(Key.Enter, true);
        rt.RunFrame();
        rt.input.InjectKey(Key.Enter, false);
        rt.RunFrame();
        // Still the one click from the pointer: Enter added nothing, although the button had the
        // focus.
        Assert.Equal(1, screen.clicks);
    }

    [Fact]
    public void Without_the_suppression_a_submit_would_click_the_focused_button()
    {
        // the fixture's own check: the key really reaches the button when no screen stops it
        using var content = new UiContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", Css);
        using var rt = content.Runtime();
        // A node with a UiDocument alone, without a screen behaviour that could hold the key back.
        var node = rt.scenes.CreateNode("Bare");
        var document = node.AddComponent<UiDocument>();
        document.documentPath = "Ui/Menu";
        rt.RunFrame();
        var play = document.rootVisualElement!.Q<Button>("Play")!;
        int clicks = 0;
        play.clicked += () => clicks++;
        UiContent.Click(rt, play);
        rt.input.InjectKey(Key.Enter, true);
        rt.RunFrame();
        // One click from the pointer and one from Enter.
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData("<UiDocument><Buton name=\"Play\" /></UiDocument>", "Assets/Ui/Menu.uxml", "line 1", "unknown element kind 'Buton'")]
    [InlineData("<UiDocument>\n  <Button name=\"Play\">\n</UiDocument>", "Assets/Ui/Menu.uxml", "line 3", "does not match the end tag")]
    public void A_broken_document_stops_the_screen_with_file_and_line(string xml, string file, string place, string problem)
    {
        using var content = new UiContent();
        content.Write("Ui/Menu.uxml", xml);
        using var rt = content.Runtime();

        var e = Assert.Throws<ContentException>(() => UiContent.Screen<RecordingScreen>(rt, "Ui/Menu"));

        Assert.Equal((file, place), (e.file, e.place));
        Assert.Contains(problem, e.problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_sheet_value_stops_the_screen_naming_the_sheet_and_the_line()
    {
        using var content = new UiContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", ".menu-button { width: 200px; }\n.menu-button { color: #ff0000; height: tall; }");
        using var rt = content.Runtime();

        var e = Assert.Throws<ContentException>(() => UiContent.Screen<RecordingScreen>(rt, "Ui/Menu"));

        Assert.Equal(("Assets/Ui/Menu.uss", "line 2"), (e.file, e.place));
        Assert.StartsWith("bad value 'tall' for 'height'", e.problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The sample repeats a class across kinds and a name across a button and a label, so each
    /// look-up has a wrong candidate to pass over.
    /// </summary>
    [Fact]
    public void Look_ups_search_by_kind_name_and_class_in_document_order()
    {
        using var content = new UiContent();
        content.Write("Ui/Menu.uxml", """
            <UiDocument>
              <VisualElement name="Row" class="menu-button" />
              <Button name="Play" class="menu-button" />
              <Label name="Play" class="title" />
              <Button name="Quit" class="menu-button quit" />
            </UiDocument>
            """);
        using var rt = content.Runtime();
        var (_, screen) = UiContent.Screen<RecordingScreenWithoutPlay>(rt, "Ui/Menu");
        rt.RunFrame();

        Assert.Equal("Row", screen.Q(null, "menu-button")!.name);
        // The button called "Play" comes first in the document, so the kind has to take part in
        // the search.
        Assert.IsType<Label>(screen.Q<Label>("Play"));
        Assert.Equal("Quit", screen.Q<Button>(null, "quit")!.name);
        Assert.Equal(["Play", "Quit"], screen.GetButtonsWithClass("menu-button").Select(b => b.name));
        Assert.Empty(screen.GetButtonsWithClass("nothing"));
        // The row and the two buttons carry the class; the label has "title" instead.
        Assert.Equal(3, screen.Query<VisualElement>(null, "menu-button").Count());
    }
}

/// <summary>
/// Adds nothing to the base class, so it fits a document with whatever elements a test needs.
/// </summary>
public sealed class RecordingScreenWithoutPlay : BaseUiDocumentBehaviour
{
}
