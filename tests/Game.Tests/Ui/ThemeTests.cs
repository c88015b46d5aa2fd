/*
 * Checks which theme style sheet ends up on the UI panel as scenes, levels and the session change.
 * The game cases choose a level in the session, load a scene and read the sheet's path from the
 * panel settings, which outlive a single scene. Two cases call SetTheme directly, to put a
 * different or an unknown theme in place. The last but one runs on a small content folder with no
 * session, where the component's own theme is the fallback.
 */
using Engine.Application;
using Engine.Core;
using Engine.Ui;
using Game.Session;
using Game.Tests.Support;
using Game.Ui;

namespace Game.Tests.Ui;

public class ThemeTests
{
    private const string SkyChapter = "3a4b5c6d-8e9f-4a0b-9c1d-2e3f4a5b6c07";

    /// <summary>
    /// Null when the panel has no theme sheet, so a missing theme shows up as a failed comparison
    /// and not as an exception.
    /// </summary>
    private static string? ThemePath(GameHost host) => host.Runtime.Module<UiModule>().GetPanelSettings().themeStyleSheet?.path;

    /// <summary>
    /// The level is made current before the scene loads, because the screen picks its theme as it
    /// starts. The caller owns both objects and has to declare the assets first, so that the host
    /// is disposed before its folder.
    /// </summary>
    private static GameHost ChapterScreenOf(TempAssets assets, Action<GameSession> makeCurrent)
    {
        var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        host.Invoke(() => makeCurrent(host.Resolve<GameSession>()));
        host.LoadScene("Scenes/Chapter");
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void The_chapter_screen_takes_the_theme_of_the_current_level_chapter()
    {
        using var assets = TempAssets.CopyOfGame();
        using var host = ChapterScreenOf(assets, s => s.SetCurrentLevelFromLevelId(SkyChapter));
        Assert.True(host.LogContains("Set theme Sky", LogLevel.Info));
        Assert.Equal("Resources/UiThemes/SkyTheme.uss", ThemePath(host));
    }

    [Fact]
    public void A_level_that_overwrites_its_theme_gives_that_theme()
    {
        using var assets = TempAssets.CopyOfGame().EditCatalog(levels =>
        {
            // The level belongs to the Sky chapter, so White can only come from these two entries:
            // the flag that turns the override on and the theme it names.
            var entry = TempAssets.Entry(levels, "SkyLevel01");
            entry["_overwriteTheme"] = true;
            entry["_theme"] = "White";
        });
        using var host = ChapterScreenOf(assets, s => s.SetCurrentLevelFromSceneName("SkyLevel01"));
        Assert.Equal("Resources/UiThemes/WhiteTheme.uss", ThemePath(host));
    }

    [Fact]
    public void The_main_menu_without_a_saved_last_level_is_moon_and_fixed_screens_keep_their_own()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        Assert.Equal("Resources/UiThemes/MoonTheme.uss", ThemePath(host));
        host.LoadScene("Scenes/Credits");
        host.RunFrames(1);
        Assert.Equal("Resources/UiThemes/WhiteTheme.uss", ThemePath(host));
    }

    [Fact]
    public void Every_scene_show_applies_the_theme_again()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        var theme = host.Find<UpdatePanelSettingsTheme>();
        // Sun differs from the Moon that the session gives, so finding Moon after the scene change
        // proves that the theme was applied again and not merely left alone.
        host.Invoke(() => theme.SetTheme("Sun"));
        Assert.Equal("Resources/UiThemes/SunTheme.uss", ThemePath(host));
        host.Click("StartButton");
        host.RunToScreen("ChooseMode");
        // the main menu's component is gone with its scene; the mode choice applied the session's theme at its start and show
        Assert.Equal("Resources/UiThemes/MoonTheme.uss", ThemePath(host));
    }

    [Fact]
    public void A_missing_theme_is_an_error_and_the_previous_theme_stays()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var theme = host.Find<UpdatePanelSettingsTheme>();
        // No theme has this name, so the panel must keep the Moon sheet that the main menu set,
        // rather than lose its sheet.
        host.Invoke(() => theme.SetTheme("Mars"));
        Assert.True(host.LogContains("Theme Mars not found", LogLevel.Error));
        Assert.Equal("Resources/UiThemes/MoonTheme.uss", ThemePath(host));
    }

    [Fact]
    public void Without_a_session_the_fixed_theme_is_used()
    {
        using var content = new UiContent();
        content.Write("Ui/Empty.uxml", "<UiDocument><VisualElement /></UiDocument>")
            .Write("Resources/UiThemes/StarTheme.uss", ":root { --text: #ffffff; }");
        using var rt = content.Runtime();
        var (_, theme) = UiContent.Screen<UpdatePanelSettingsTheme>(rt, "Ui/Empty");
        theme.theme = Game.Common.Theme.Star;
        Assert.Equal("Star", theme.GetThemeName());
        // Asks for the current level's theme, but with no session there is no level to ask, so the
        // name must still be the component's own Star.
        theme.getThemeFrom = UpdatePanelSettingsTheme.GetThemeFrom.CurrentLevel;
        Assert.Equal("Star", theme.GetThemeName());
        rt.RunFrame();
        Assert.Equal("Resources/UiThemes/StarTheme.uss", rt.Module<UiModule>().GetPanelSettings().themeStyleSheet?.path);
    }

    [Fact]
    public void The_theme_colours_reach_the_elements()
    {
        using var assets = TempAssets.CopyOfGame();
        using var moon = ChapterScreenOf(assets, s => s.SetCurrentLevelFromLevelId("6f1c2a4e-5b7d-4c3a-9e21-0a8b3c4d5e01"));
        using var sky = ChapterScreenOf(assets, s => s.SetCurrentLevelFromLevelId(SkyChapter));
        var moonTitle = moon.Element("ChapterTitle").resolvedStyle.color;
        var skyTitle = sky.Element("ChapterTitle").resolvedStyle.color;
        Assert.NotEqual(moonTitle, skyTitle);
        // The expected colour #9be7ff comes from the game's assets, so recolouring the chapter
        // title in the Sky theme means changing it here too.
        Assert.Equal(Engine.Color.FromBytes(0x9b, 0xe7, 0xff), skyTitle);
    }
}
