/*
 * Runs Validate on reacting blocks, first on three hand-made ones and then on those of each
 * shipped level scene. Validate adds its messages to lists owned by the caller, so one pair of
 * lists gathers the findings of several blocks.
 */
using System.Numerics;
using Game.Puzzle;
using Game.Tests.Support;
using static Game.Tests.PuzzleElements.PuzzleCourse;

namespace Game.Tests.PuzzleElements;

/// <summary>The authoring check of reacting blocks, on a small course and on every shipped level.</summary>
public class ValidationTests
{
    [Fact]
    public void An_enabled_block_without_triggers_is_an_error_and_a_disabled_one_with_triggers_a_warning()
    {
        // Orphan has no tap trigger and lists none, so its trigger list is empty; Resting keeps
        // its own tap trigger and is disabled afterwards; Fine must add nothing to either list.
        using var course = Of(Block("Orphan", Vector3.Zero, tapTrigger: false), Block("Resting", new Vector3(3, 0, 0)), Block("Fine", new Vector3(6, 0, 0)));
        course.Block("Resting").enabled = false;
        var errors = new List<string>();
        var warnings = new List<string>();

        foreach (var name in new[] { "Orphan", "Resting", "Fine" }) course.Block(name).Validate(errors, warnings);

        Assert.Equal(["Orphan: the trigger list of a reacting block must not be empty when the component is enabled"], errors);
        Assert.Equal(["Resting: the trigger list of a reacting block is not empty but the component is disabled"], warnings);
    }

    [Fact]
    public void Every_reacting_block_of_the_shipped_levels_passes_the_check()
    {
        using var host = GameHost.Boot();
        var errors = new List<string>();
        var warnings = new List<string>();
        var blocks = new List<TriggerReact>();
        foreach (var file in Directory.GetFiles(Path.Combine(TempAssets.RealAssetsDirectory, "Scenes", "Levels"), "*.scene"))
        {
            var path = "Scenes/Levels/" + Path.GetFileNameWithoutExtension(file);
            var scene = host.LoadScene(path);
            // The block list is emptied for each scene, while errors and warnings gather across
            // levels; warnings do not fail the test.
            blocks.Clear();
            scene.FindComponents(blocks, includeInactive: true);
            foreach (var block in blocks) block.Validate(errors, warnings);
            host.Runtime.scenes.UnloadSceneAsync(path);
            host.RunFrames(1);
        }

        Assert.Empty(errors);
    }
}
