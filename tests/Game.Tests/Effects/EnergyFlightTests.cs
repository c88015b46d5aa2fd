/*
 * Follows the energy effect that flies when a tap spends or wins back a point, from its start to
 * its landing. The tests tap blocks and compare three things that change at different moments: the
 * score, the HUD's energy cells and the recorded EnergyFxAnimatorEvents, which come in pairs of a
 * start and an end. The number of recorded events therefore serves as the clock for the waits.
 * InTheAir finds the flying nodes in the scene itself, and the remaining tests cover sound, shared
 * buttons, play without score, a reload in mid-flight and the starting point.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Common;
using Game.Level;
using Game.Puzzle;
using Game.Tests.Audio;
using Game.Tests.Taps;

namespace Game.Tests.Effects;

[Collection(TapCollection.Name)]
public class EnergyFlightTests
{
    /// <summary>The energy effects in the air (landed ones wait hidden for the next flights).</summary>
    private static int Flights(Scene scene) => InTheAir(scene).Count;

    /// <summary>
    /// Only the roots of the scene are searched. The activeSelf test leaves out landed effects,
    /// which stay in the scene as inactive nodes.
    /// </summary>
    private static List<Node> InTheAir(Scene scene)
    {
        var flying = new List<Node>();
        foreach (var root in scene.rootNodes)
            if (root.name == "EnergyFlight" && root.activeSelf) flying.Add(root);
        return flying;
    }

    private static string Describe(EnergyFxAnimatorEvent e) => e.type + " " + e.subType;

    [Fact]
    public void In_the_first_level_a_tap_before_the_launch_empties_a_cell_once_its_flight_lands_and_a_tap_while_rolling_fills_one_after_its_flight()
    {
        using var play = PlayedLevel.Open().RunToUserPlaying();
        var flights = play.Game.Record<EnergyFxAnimatorEvent>();
        // Taken before the first tap, so that the last line can show that no flight, launch or win
        // logged a warning.
        int warnings = play.Game.Log.warningCount;
        Assert.Equal(2, play.Score);
        Assert.False(play.CellEmpty(2));

        // before the launch: the point is spent when the block's step completes, the cell empties when the energy lands
        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => flights.Count == 1, 60, "the start of the loss's flight");
        // The score drops as soon as the flight starts, from 2 to 1, while cell 2 stays full until
        // the landing.
        Assert.Equal(1, play.Score);
        Assert.False(play.CellEmpty(2));
        Assert.Equal(1, Flights(play.Scene));
        int frames = play.Game.RunUntil(() => flights.Count == 2, 60, "the landing");
        // About 36 frames, or 0.6 s at 60 frames a second, with a frame of slack on either side.
        Assert.InRange(frames, 35, 37);
        Assert.True(play.CellEmpty(2));
        // The landing event comes before the effect is hidden, so the count is taken a frame
        // later.
        play.Game.RunFrames(1);
        Assert.Equal(0, Flights(play.Scene));

        // the gap opened again, then the launch, then the bridge closed under the rolling ball: a point back
        play.Tap(PlayedLevel.Bridge);
        // Two events per flight, so four mean that the second loss has landed. The score went from
        // 1 to 0, which empties cell 1.
        play.Game.RunUntil(() => flights.Count == 4, 120, "the second loss");
        Assert.True(play.CellEmpty(1));
        play.PressSpace();
        play.Game.RunUntil(() => play.Level.currentState == LevelState.State.BallMoving, 10, "the launch");
        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => flights.Count == 5, 60, "the start of the gain's flight");
        // The gain mirrors the loss: the score is back at 1 when the flight starts, and cell 1
        // fills only when it lands.
        Assert.Equal(1, play.Score);
        Assert.True(play.CellEmpty(1));
        play.Game.RunUntil(() => flights.Count == 6, 60, "the gain's landing");
        Assert.False(play.CellEmpty(1));

        Assert.Equal(
            ["EnergyAnimationStart DecreaseEnergy", "EnergyAnimationEnd DecreaseEnergy", "EnergyAnimationStart DecreaseEnergy", "EnergyAnimationEnd DecreaseEnergy",
             "EnergyAnimationStart IncreaseEnergy", "EnergyAnimationEnd IncreaseEnergy"],
            flights.ConvertAll(Describe));
        play.Game.RunUntil(() => play.Level.playerHasWon, 600, "the win");
        Assert.Equal(warnings, play.Game.Log.warningCount);
    }

    [Fact]
    public void A_flight_is_heard_starting_then_its_start_stopped_before_its_landing()
    {
        using var play = PlayedLevel.Open().RunToUserPlaying();
        var flights = play.Game.Record<EnergyFxAnimatorEvent>();
        // Marks where the journal starts for this test, so that sounds from the level's opening
        // are left out.
        int from = play.Game.Sounds.records.Count;

        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => flights.Count == 2, 120, "the flight");
        // Gives the sound of the landing time to reach the journal after the landing event.
        play.Game.RunFrames(2);

        var energy = play.Game.Sounds.Journal(from).FindAll(line => line.Contains("Energy", StringComparison.Ordinal));
        Assert.Equal(["Started SFX/EnergyAnimationStart", "Stopped SFX/EnergyAnimationStart", "Started SFX/EnergyAnimationEnd"], energy);
        Assert.Equal("DecreaseEnergy", play.Game.Sounds.LastStart("SFX/EnergyAnimationStart").Label("subType"));
        Assert.Equal("DecreaseEnergy", play.Game.Sounds.LastStart("SFX/EnergyAnimationEnd").Label("subType"));
    }

    [Fact]
    public void One_button_moving_two_blocks_sends_one_flight()
    {
        using var play = PlayedLevel.Open("MoonLevel04").RunToUserPlaying();
        var flights = play.Game.Record<EnergyFxAnimatorEvent>();
        var completions = play.Game.Record<TriggerReactEvent>();
        int before = play.Score;

        play.Tap("Course/Button");
        play.RunSeconds(1.5f);

        // Two completed blocks prove that the button moved both, so the single pair of events and
        // the single point below are the result of joining them, not of a missed block.
        Assert.Equal(2, completions.FindAll(e => e.type == TriggerReactEvent.Type.ActionComplete).Count);
        Assert.Equal(["EnergyAnimationStart DecreaseEnergy", "EnergyAnimationEnd DecreaseEnergy"], flights.ConvertAll(Describe));
        Assert.Equal(before - 1, play.Score);
    }

    [Fact]
    public void Without_score_the_block_moves_and_nothing_flies()
    {
        using var play = PlayedLevel.Open(mode: GameMode.Chill).RunToUserPlaying();
        var flights = play.Game.Record<EnergyFxAnimatorEvent>();
        var bridge = play.Node(PlayedLevel.Bridge);
        var from = bridge.position;

        play.Tap(PlayedLevel.Bridge);
        play.RunSeconds(1.5f);

        // Without this check the test would also pass if the tap had missed, since nothing flies
        // then either.
        Assert.NotEqual(from, bridge.position);
        Assert.Empty(flights);
        Assert.Equal(0, Flights(play.Scene));
    }

    [Fact]
    public void A_reload_during_a_flight_leaves_no_flight_behind_and_the_new_attempt_flies_again()
    {
        using var play = PlayedLevel.Open().RunToUserPlaying();
        var flights = play.Game.Record<EnergyFxAnimatorEvent>();
        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => flights.Count == 1, 60, "the start of the flight");
        // The scene object is kept because the reloaded level has the same path; only the identity
        // tells the two apart.
        var before = play.Scene;
        var flying = Assert.Single(InTheAir(before));
        int warnings = play.Game.Log.warningCount;

        play.Hud.Click("ResetButton");
        // The pattern is false while no scene is loaded at that path, so the wait lasts until the
        // new one is there.
        play.Game.RunUntil(() => play.Game.Runtime.scenes.GetSceneByPath(before.path) is { } s && s != before, 120, "the reload");

        // Still the one start event: the flight that was cut off must not report a landing.
        Assert.Single(flights);
        Assert.True(flying.isDestroyed);
        Assert.Equal(0, Flights(play.Scene));
        foreach (var scene in play.Game.Runtime.scenes.loadedScenes) Assert.Equal(0, Flights(scene));
        Assert.Equal(warnings, play.Game.Log.warningCount);

        play.RunToUserPlaying();
        play.Tap(PlayedLevel.Bridge);
        // One start from the old attempt plus a start and a landing from the new one make three.
        play.Game.RunUntil(() => flights.Count == 3, 120, "a flight of the new attempt");
    }

    [Fact]
    public void The_flight_starts_at_the_block_s_face_nearest_the_camera()
    {
        using var play = PlayedLevel.Open().RunToUserPlaying();
        var bridge = play.Node(PlayedLevel.Bridge);
        var camera = play.Game.Runtime.rendering.mainCamera!;
        var (center, extents) = bridge.GetComponent<Engine.Rendering.MeshRenderer>()!.bounds;

        var point = EnergyFxAnimator.GetTriggerEmitterStartPoint(bridge, camera)!.Value;

        // The point lies half the diagonal of the bounds away from the centre: extents (1, 2, 2)
        // give a distance of 3.
        Assert.Equal(extents.Length(), (point - center).Length(), 4);
        // A point 3 from the centre can be at most 3 nearer to the camera, and only on the
        // straight line to it. Asking for more than 2.97 therefore fixes the direction as well as
        // the distance.
        Assert.True(System.Numerics.Vector3.Distance(point, camera.node.position) < System.Numerics.Vector3.Distance(center, camera.node.position) - extents.Length() * 0.99f);
        // The result is nullable: this node yields no point, whereas the bridge above must yield
        // one for .Value to work.
        Assert.Null(EnergyFxAnimator.GetTriggerEmitterStartPoint(play.Node("Installer"), camera));
    }
}
