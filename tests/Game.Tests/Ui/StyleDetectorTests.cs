using Engine.Ui;
using Game.Tests.Support;
using Game.Ui;

namespace Game.Tests.Ui;

public class StyleDetectorTests
{
    [Fact]
    public void The_main_menu_root_carries_the_language_class_and_follows_a_change()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var root = host.Find<StyleSheetLanguageDetector>().document!.rootVisualElement!;
        Assert.Contains("language-english", root.GetClasses());
        Assert.True(host.LogContains("Language is English"));

        host.Runtime.Localization.currentLanguage = "fr";
        host.RunFrames(1);
        Assert.Contains("language-francais", root.GetClasses());
        Assert.DoesNotContain("language-english", root.GetClasses());
    }

    [Fact]
    public void Only_the_first_language_class_is_replaced()
    {
        using var content = new UiContent();
        content.Write("Ui/Marked.uxml", "<UiDocument><VisualElement /></UiDocument>");
        using var rt = content.Runtime();
        var node = rt.Scenes.CreateNode("Marked");
        var document = node.AddComponent<UiDocument>();
        document.documentPath = "Ui/Marked";
        document.rootVisualElement!.AddToClassList("language-undefined");
        document.rootVisualElement!.AddToClassList("language-extra");
        node.AddComponent<StyleSheetLanguageDetector>();
        rt.RunFrame();
        Assert.Equal(["language-extra", "language-english"], document.rootVisualElement!.GetClasses().Where(c => c.StartsWith("language-", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_full_edition_puts_no_demo_class()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        Assert.DoesNotContain("demo", host.Find<StyleSheetDemoDetector>().root!.GetClasses());
    }
}
