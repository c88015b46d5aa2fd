/*
 * Checks the service that knows the current level camera: the world box it reports for the
 * starting view, and how it sends the camera back to its starting framing on a reset or a win.
 * Most tests load a camera rig, some with a plain forward-looking camera on a 2:1 screen so that
 * the box can be worked out by hand. A win goes through the session and the event signal, while a
 * reset is called on the service directly. The remaining cases cover the service without a camera,
 * after its camera is unloaded, and with a second camera.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Camera;
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Camera;

public class CameraServiceTests
{
    /// <summary>
    /// Passed to Load as beforeSetUp, so it runs before the first frame after the scene is loaded.
    /// The camera then sets itself up with aspect 2, and a size of 5 spans 10 units to each side.
    /// </summary>
    private static void Screen2To1(GameHost host) => host.Runtime.rendering.screen.Set(1440, 720, 96);

    private static string FacingCameraAt(float x, float y, float z) => $$"""
        { "template": "Prefabs/LevelCamera", "position": [{{x}}, {{y}}, {{z}}], "rotation": [0, 0, 0],
          "components": [ { "type": "Engine.Rendering.VirtualCamera", "lens": { "orthographicSize": 5, "nearClipPlane": 0.3, "farClipPlane": 100 } } ] }
        """;

    /// <summary>A win of the first level, as the level fires it (the session records wins of the current level).</summary>
    private static void Win(GameHost host, LevelMedal medal = LevelMedal.Gold)
    {
        host.Invoke(() => host.Resolve<GameSession>().SetCurrentLevelFromSceneName("MoonLevel01"));
        host.Fire(new WinLevelEvent(medal));
    }

    private static void AssertBox(Vector3 min, Vector3 max, Bounds bounds, int precision = 4)
    {
        Assert.Equal(min.X, bounds.min.X, precision);
        Assert.Equal(min.Y, bounds.min.Y, precision);
        Assert.Equal(min.Z, bounds.min.Z, precision);
        Assert.Equal(max.X, bounds.max.X, precision);
        Assert.Equal(max.Y, bounds.max.Y, precision);
        Assert.Equal(max.Z, bounds.max.Z, precision);
    }

    [Fact]
    public void Before_any_level_camera_the_bounds_are_the_zero_box_and_resets_and_wins_do_nothing()
    {
        using var host = GameHost.Boot();
        var service = host.Resolve<CameraService>();

        // With no camera announced, the box is empty at the origin; the reset and the win below
        // must leave it so and log no error.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), service.cameraBounds);
        host.Invoke(service.ResetCamera);
        Win(host);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), service.cameraBounds);
        Assert.Equal(0, host.Log.errorCount);
    }

    /// <summary>
    /// Second row: x runs 50 ± 10, y 20 ± 5 and z from 0.3 to 100. Taking in the origin pulls the
    /// minimum from (40, 15, 0.3) down to (0, 0, 0). In the third row the origin moves the maximum
    /// instead, from (−20, −5, 50) to (0, 0, 50).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> KnownCameras => new()
    {
        // size 5, aspect 2, near 0.3, far 100, looking along +Z from the position; the box also holds the origin
        { Vector3.Zero, new Vector3(-10, -5, 0), new Vector3(10, 5, 100) },
        { new Vector3(50, 20, 0), new Vector3(0, 0, 0), new Vector3(60, 25, 100) },
        { new Vector3(-30, -10, -50), new Vector3(-40, -15, -49.7f), new Vector3(0, 0, 50) },
    };

    [Theory]
    [MemberData(nameof(KnownCameras))]
    public void The_bounds_are_the_world_box_of_the_starting_view_and_hold_the_origin(Vector3 position, Vector3 min, Vector3 max)
    {
        using var rig = LevelCameraFixture.Load(FacingCameraAt(position.X, position.Y, position.Z), Screen2To1);

        AssertBox(min, max, rig.Service.cameraBounds);
    }

    [Fact]
    public void A_tilted_camera_gives_the_box_around_the_corners_of_its_view()
    {
        using var rig = LevelCameraFixture.Load(LevelCameraFixture.TemplateCamera);
        var camera = rig.MainCamera;
        // Starting both corners at zero is what includes the origin; the loops then add the eight
        // corners of the view, four at each clip plane.
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        foreach (float depth in new[] { 0.3f, 100f })
            foreach (var corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One })
            {
                var world = camera.ViewportToWorldPoint(new Vector3(corner, depth));
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }

        AssertBox(min, max, rig.Service.cameraBounds, precision: 3);
    }

    [Fact]
    public void A_win_sends_the_camera_back_to_its_starting_framing()
    {
        using var rig = LevelCameraFixture.Load();
        var initial = rig.Position;
        rig.ZoomAllTheWayIn();
        rig.MiddleDrag(new Vector2(300, 300), new Vector2(60, -40), 10);
        rig.Settle();
        // Guards the test itself: without a camera that really moved, the checks after the win
        // would pass for nothing.
        Assert.NotEqual(initial, rig.Position);

        Win(rig.Host, LevelMedal.Silver);
        rig.Settle();

        Assert.Equal(initial, rig.Position);
        Assert.Equal(5f, rig.Size);
        Assert.Equal(CameraEvent.Type.DefaultState, rig.Events[^1]);
    }

    [Fact]
    public void Once_the_camera_is_gone_a_reset_does_nothing_and_the_bounds_stay()
    {
        using var rig = LevelCameraFixture.Load(FacingCameraAt(0, 0, 0), Screen2To1);
        var bounds = rig.Service.cameraBounds;

        rig.Host.RunTask(() => rig.Host.Runtime.scenes.UnloadSceneAsync(LevelCameraFixture.ScenePath));
        rig.Host.Invoke(rig.Service.ResetCamera);
        Win(rig.Host);
        rig.Host.RunFrames(2);

        Assert.Equal(bounds, rig.Service.cameraBounds);
        Assert.Equal(0, rig.Host.Log.errorCount);
    }

    [Fact]
    public void The_service_follows_the_camera_that_announced_itself_last()
    {
        using var rig = LevelCameraFixture.Load(FacingCameraAt(0, 0, 0), Screen2To1);
        rig.ZoomAllTheWayIn();
        var scenes = rig.Host.Runtime.scenes;
        var second = scenes.Instantiate(scenes.LoadTemplate("Prefabs/LevelCamera"), new Vector3(50, 20, 0), Quaternion.Identity);
        var secondLens = second.GetComponent<VirtualCamera>()!;
        // The lens is changed before the next frame, in which the new camera sets itself up, so
        // the box below is built from these values.
        secondLens.lens.orthographicSize = 5;
        secondLens.lens.farClipPlane = 100;
        rig.Host.RunFrames(1);

        // This is the box of the second row of KnownCameras, so the bounds now come from the new
        // camera alone.
        AssertBox(new Vector3(0, 0, 0), new Vector3(60, 25, 100), rig.Service.cameraBounds);
        rig.Host.Invoke(rig.Service.ResetCamera);
        rig.Settle();
        // the first camera was not asked
        Assert.Equal(2f, rig.Size);
    }
}
