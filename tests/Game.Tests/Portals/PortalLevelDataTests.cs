/*
 * Opens a level with a one-way portal pair after removing the trail template from its scene, and
 * checks that loading it throws a ContentException pointing to the scene, the field and a gate.
 */
using Engine;
using Game.Level;
using Game.Tests.Support;
using static Game.Tests.Portals.PortalCourse;

namespace Game.Tests.Portals;

/// <summary>What a level with portals must give: the trail template of its installer.</summary>
public class PortalLevelDataTests
{
    [Fact]
    public void Gates_in_a_level_whose_installer_names_no_trail_template_are_broken_content_naming_the_scene_and_the_field()
    {
        using var assets = Write(OneWayPair());
        // The leading comma goes with the field, so the scene stays well-formed JSON and the
        // missing template is the only fault.
        assets.Edit(ScenePath + ".scene", s => s.Replace(", \"_trailTemplate\": \"Prefabs/Course/PortalTrail\"", "", StringComparison.Ordinal));
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();

        var error = Assert.Throws<ContentException>(() =>
        {
            host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel(LevelName));
            host.RunFrames(5);
        });
        Assert.Equal("Assets/" + ScenePath + ".scene", error.file);
        Assert.Equal("LevelInstaller._trailTemplate", error.place);
        Assert.Contains("GateA", error.problem, StringComparison.Ordinal);
    }
}
