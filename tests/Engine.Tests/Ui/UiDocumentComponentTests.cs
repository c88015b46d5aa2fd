/*
 * Exercises UiDocument as a component on a scene node, from content files on disk to clicks in the
 * frame loop. Each test writes its files to a TempContent, starts a runtime without composition,
 * adds a UiModule and then sets documentPath. That assignment loads the markup and its sheets at
 * once, so the tree or the ContentException is there before a frame has run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class UiDocumentComponentTests
{
    /// <summary>
    /// The sheet's src is relative to the document: beside Ui/Menu.uxml it means Ui/Menu.uss.
    /// </summary>
    private const string Menu = """
        <UiDocument>
          <Style src="Menu.uss" />
          <Button name="StartButton" class="menu-button" text="Start" />
        </UiDocument>
        """;

    /// <summary>
    /// Covers x 100 to 300 and y 100 to 150, so the point (150, 120) is inside and (10, 10)
    /// outside.
    /// </summary>
    private const string Css = ".menu-button { position: absolute; left: 100px; top: 100px; width: 200px; height: 50px; }";

    [Fact]
    public void A_document_on_a_node_is_laid_out_and_clicked_in_the_frame_loop()
    {
        using var content = new TempContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", Css);
        using var rt = content.Runtime(composition: false);
        var ui = new UiModule();
        rt.AddModule(ui);
        var node = rt.scenes.CreateNode("Menu");
        var document = node.AddComponent<UiDocument>();
        document.documentPath = "Ui/Menu";
        document.sortOrder = 3;
        Assert.NotNull(document.rootVisualElement);
        var start = document.rootVisualElement!.Q<Button>("StartButton")!;
        int clicks = 0;
        start.clicked += () => clicks++;

        // Bounds and hit tests need a layout, which this frame makes.
        rt.RunFrame();
        Assert.Equal(new UiRect(100, 100, 200, 50), start.worldBound);
        Assert.True(ui.IsPointerOverUi(new Vector2(150, 120)));
        Assert.False(ui.IsPointerOverUi(new Vector2(10, 10)));

        // Press and release each get a frame of their own, as the loop would see them from a real
        // mouse.
        rt.input.InjectButton(MouseButton.Left, true, new Vector2(150, 120));
        rt.RunFrame();
        rt.input.InjectButton(MouseButton.Left, false, new Vector2(150, 120));
        rt.RunFrame();
        Assert.Equal(1, clicks);

        // disabling the node takes the document off the panel; enabling brings a fresh tree back
        node.SetActive(false);
        Assert.Null(document.rootVisualElement);
        // The component may have no panel while its node is off, so the module's panel is then
        // checked instead.
        Assert.Empty(document.panel?.visualTree.hierarchyChildren ?? ui.GetPanel().visualTree.hierarchyChildren);
        node.SetActive(true);
        Assert.NotNull(document.rootVisualElement!.Q<Button>("StartButton"));
        // The new tree holds new elements: references and clicked handlers taken before the node
        // was disabled stay with the old ones and must be set up again.
        Assert.NotSame(start, document.rootVisualElement!.Q<Button>("StartButton"));
    }

    [Fact]
    public void A_missing_document_is_broken_content_named_as_missing()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        rt.AddModule(new UiModule());
        var document = rt.scenes.CreateNode("Hud").AddComponent<UiDocument>();

        // The path is given without folder root or extension; the message carries both.
        var e = Assert.Throws<ContentException>(() => document.documentPath = "Ui/Nothing");

        Assert.Equal("Assets/Ui/Nothing.uxml: the file is missing", e.Message);
        Assert.Null(document.rootVisualElement);
    }

    [Fact]
    public void A_sheet_with_a_rule_that_would_be_skipped_stops_its_document_with_the_sheet_and_the_line()
    {
        using var content = new TempContent();
        content.Write("Ui/Menu.uxml", Menu).Write("Ui/Menu.uss", Css + "\n.broken { width: lots; }");
        using var rt = content.Runtime(composition: false);
        rt.AddModule(new UiModule());
        var document = rt.scenes.CreateNode("Menu").AddComponent<UiDocument>();

        var e = Assert.Throws<ContentException>(() => document.documentPath = "Ui/Menu");

        Assert.Equal(("Assets/Ui/Menu.uss", "line 2"), (e.file, e.place));
        Assert.StartsWith("bad value 'lots' for 'width'", e.problem, StringComparison.Ordinal);
        // Said once, as the error: not also as a warning of the sheet.
        Assert.Equal(0, rt.log.warningCount);
    }
}
