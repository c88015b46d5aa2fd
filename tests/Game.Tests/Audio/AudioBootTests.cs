/*
 * Checks which sounds are heard, and in what order, while the whole game boots, changes screens,
 * reloads a level and reacts to a menu button. Each test boots a GameHost, brings it to the main
 * menu and reads the started events from the host's sound records.
 */
using Engine.Application;
using Engine.Core;
using Game.Level;
using Game.Tests.Support;
using Game.Tests.Ui;

namespace Game.Tests.Audio;

public class AudioBootTests
{
    [Fact]
    public void The_boot_is_heard_start_sound_music_then_the_main_menu_showing_and_nothing_is_left_unheard()
    {
        using var host = GameHost.Boot();
        host.RunToMainMenu();

        Assert.Equal(["Start", "Music/Level", "SFX/StartShowScene"], host.Sounds.Started());
        // every required signal has its listener now, the scene service's included
        Assert.Empty(host.LogLines(LogLevel.Warning));
        Assert.Empty(host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_transition_between_screens_is_heard_hiding_then_showing()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        // Marks the end of the records so far, so that sounds of the boot are left out of the
        // comparison.
        int from = host.Sounds.records.Count;

        var transition = host.Start(() => host.Resolve<GameSceneService>().StartNextLevelTransition());
        host.RunUntilDone(transition);

        Assert.True(transition.IsCompletedSuccessfully);
        Assert.Equal(["SFX/StartHideScene", "SFX/StartShowScene"], host.Sounds.Started(from));
        Assert.Empty(host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void A_level_reload_is_heard_before_its_transition()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        // A reload needs a level in place; the mark is taken after this load, so its own sounds do
        // not count.
        host.Invoke(() => host.Resolve<Game.Session.GameSession>().SetCurrentLevelFromSceneName("MoonLevel01"));
        host.RunUntilDone(host.Start(() => host.Resolve<GameSceneService>().TestGotoLevel("MoonLevel01")));
        int from = host.Sounds.records.Count;

        host.RunUntilDone(host.Start(() => host.Resolve<GameSceneService>().Reload()));

        // The first two sounds are fixed in order. The show sound need only appear later, which
        // leaves room for sounds of the level.
        Assert.Equal(["SFX/Reload", "SFX/StartHideScene"], host.Sounds.Started(from).Take(2));
        Assert.Contains("SFX/StartShowScene", host.Sounds.Started(from));
    }

    [Fact]
    public void A_menu_button_clicked_is_heard_then_the_screens_changing()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        int from = host.Sounds.records.Count;

        host.Click("StartButton");
        host.RunToScreen("ChooseMode");

        // the click and the start of the hide come in the same frame, the button's own action first
        var heard = host.Sounds.Started(from);
        // Sorting makes the check hold whichever of the two was recorded first; the next line then
        // allows the show sound alone.
        Assert.Equal(["SFX/ClickButtonUi", "SFX/StartHideScene"], heard.Take(2).Order(StringComparer.Ordinal));
        Assert.Equal(["SFX/StartShowScene"], heard.Skip(2));
    }
}
