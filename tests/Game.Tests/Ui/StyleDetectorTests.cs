/*
 * Checks that detector components keep the right style classes on a document's root element. A
 * language change or a new screen size is made on the runtime, one frame is run, and the root's
 * class list is read again. Most cases boot the whole game to its main menu, while the case with
 * two language classes builds a bare document so that it controls the starting list.
 */
using Engine.Hosting;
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

        // The root found above is kept across the change, so the new class must land on the same
        // element. The frame that follows gives the detector its chance to react.
        host.Runtime.localization.currentLanguage = "fr";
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
        var node = rt.scenes.CreateNode("Marked");
        var document = node.AddComponent<UiDocument>();
        document.documentPath = "Ui/Marked";
        // Both classes go on before the detector is added, so it meets a list with two matches. It
        // removes language-undefined and appends language-english, which is why language-extra
        // comes first in the expected order.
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

public class DeviceClassTests
{
    [Fact]
    public void The_root_carries_one_size_class_and_the_pc_class_and_follows_a_change_of_class()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var screen = host.Runtime.Module<Engine.Rendering.RenderingModule>().screen;
        var root = host.Find<StyleSheetDeviceDetector>().document!.rootVisualElement!;

        // 2048 x 1536 pixels at 264 DPI: 197 x 147 mm
        screen.Set(2048, 1536, 264);
        host.RunFrames(1);
        Assert.Equal(["screen-size-large", "pc"], SizeAndDeviceClasses(root));
        Assert.True(host.LogContains("Device is Large"));

        // the same pixels at 400 DPI: 130 x 97 mm, a medium screen
        screen.Set(2048, 1536, 400);
        host.RunFrames(1);
        Assert.Equal(["screen-size-medium", "pc"], SizeAndDeviceClasses(root));
    }

    [Fact]
    public void Without_a_known_dpi_the_screen_counts_as_small()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        // A DPI of 0 gives no physical size to work out, however many pixels there are, so the
        // class must fall back to small.
        host.Runtime.Module<Engine.Rendering.RenderingModule>().screen.Set(1920, 1080, 0);
        host.RunFrames(1);
        Assert.Contains("screen-size-small", host.Find<StyleSheetDeviceDetector>().document!.rootVisualElement!.GetClasses());
    }

    /// <summary>
    /// Keeps the class list's own order and any duplicates, so comparing with a two-item array also
    /// proves that no earlier size class was left behind.
    /// </summary>
    private static string[] SizeAndDeviceClasses(VisualElement root) =>
        root.GetClasses().Where(c => c.StartsWith("screen-size-", StringComparison.Ordinal) || c is "phone" or "tablet" or "pc").ToArray();
}
