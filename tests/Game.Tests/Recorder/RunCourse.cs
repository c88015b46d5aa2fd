/*
 * Builds a small playable level for the recorder tests and owns the temporary content it lives in.
 * Write copies the game's content, replaces one level's scene, adds a tap effect prefab and sets
 * that level's scores in the catalog. Open then boots a host on the copy and waits until the level
 * accepts input; Scene, Level and Ball look through that host, so they work only after Open.
 * WriteRecording needs no host, only the copied content. Dispose ends the host, if there is one,
 * and then the copy.
 */
using System.Globalization;
using Game.Bot;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Recorder;

/// <summary>
/// A course played in place of the first Moon level, in a copy of the game's content, with everything the
/// recording needs on its ball: its recorder, its rolling sound and the launch recordable (id "ball"). The ball
/// waits 3 units left of a finishing line at the origin and rolls there at 1 unit per second, without gravity.
/// </summary>
internal sealed class RunCourse : IDisposable
{
    /// <summary>
    /// The catalog entry under this name and the scene at ScenePath have to belong to the same
    /// level: Write edits the scores of the one and overwrites the other, and Open goes to the
    /// level by this name.
    /// </summary>
    public const string LevelName = "MoonLevel01";
    public const string ScenePath = "Scenes/Levels/MoonLevel01";
    /// <summary>
    /// Matches the m_guid in SceneJson; a recording finds the ball by this target, so the two
    /// change together.
    /// </summary>
    public const string BallId = "ball";

    private RunCourse(TempAssets assets)
    {
        Assets = assets;
    }

    public TempAssets Assets { get; }

    /// <summary>
    /// Null until Open has run; a course used only for its files never gets a host.
    /// </summary>
    public GameHost? Host { get; private set; }

    /// <summary>A copy of the content with the course written in; nothing booted yet.</summary>
    public static RunCourse Write()
    {
        var assets = TempAssets.CopyOfGame();
        assets.Write(ScenePath + ".scene", SceneJson);
        assets.Write("Prefabs/Tests/TapEffect.prefab", TapEffectJson);
        // A launch without any tap keeps the whole initial score: gold.
        assets.EditCatalog(levels =>
        {
            // The medal limits are 1, 2 and 3, so an untouched score of 4 passes all three.
            var entry = TempAssets.Entry(levels, LevelName);
            entry["_initialScore"] = 4;
            entry["_maxScore"] = 6;
            entry["_bronze"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 1 };
            entry["_silver"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 2 };
            entry["_gold"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 3 };
        });
        return new RunCourse(assets);
    }

    /// <summary>Boots the game on the course's content and opens the course; the ball has rolled in.</summary>
    public GameHost Open()
    {
        Host = GameHost.Boot(Assets.Assets).RunToMainMenu();
        Host.RunTask(() => Host.Resolve<GameSceneService>().TestGotoLevel(LevelName));
        Host.RunUntil(() => Level.currentState == LevelState.State.UserPlaying, 600, "The ball's entry");
        return Host;
    }

    /// <summary>
    /// Looked up anew at each access, as are Level and Ball, so a test doesn't hold on to a scene
    /// that has since been unloaded.
    /// </summary>
    public Engine.Scenes.Scene Scene => Host!.Runtime.scenes.GetSceneByPath(ScenePath)!;

    public LevelState Level => Scene.FindComponent<LevelState>()!;

    public Engine.Scenes.Node Ball => Scene.FindWithTag("Ball")!;

    /// <summary>
    /// Writes a recording with one launch into the copied content and returns its full path. The
    /// time is formatted with the invariant culture, since a culture with a decimal comma would
    /// turn 0.3 into 0,3 and break the JSON.
    /// </summary>
    public string WriteRecording(float launchAt) =>
        Assets.Write("Tests/Data/run.testdata.json",
            $$"""{ "scenePath": "{{ScenePath}}", "timeScale": 1, "records": [ { "time": {{launchAt.ToString(CultureInfo.InvariantCulture)}}, "target": "{{BallId}}" } ] }""")
            .PathOf("Tests/Data/run.testdata.json");

    /// <summary>
    /// Places that decide the timing: the ball starts at x = -3 and moves right at speed 1. The
    /// finish trigger is 0.2 wide and the ball's radius 0.25, so they touch at x = -0.35, about
    /// 2.65 seconds after the launch. Changing a position, size or speed shifts the times and
    /// positions the replay tests expect.
    /// </summary>
    private const string SceneJson = """
        { "nodes": [
          { "name": "Installer", "components": [ { "type": "Game.Installers.LevelInstaller" } ] },
          { "name": "Level", "components": [ { "type": "Game.Level.LevelState" } ] },
          { "name": "Spawn", "tag": "Spawn", "position": [-6, 0, 0] },
          { "name": "StartPoint", "tag": "StartPoint", "position": [-3, 0, 0] },
          { "name": "Ball", "tag": "Ball", "layer": "Player", "active": false,
            "components": [
              { "type": "Engine.Physics.Rigidbody", "useGravity": false, "collisionDetectionMode": "Continuous" },
              { "type": "Engine.Physics.SphereCollider", "radius": 0.25 },
              { "type": "Engine.Rendering.MeshRenderer" },
              { "type": "Game.Ball.BallState", "_colliderForSize": { "ref": "Ball" } },
              { "type": "Game.Ball.BallImpulse", "speed": 1, "_direction": [1, 0, 0] },
              { "type": "Game.Ball.DetectBallFail", "_cameraBoundingBoxMargins": { "X": 50, "Y": 50, "Z": 50, "W": 50 } },
              { "type": "Engine.Audio.Components.AudioEventEmitter", "eventPath": "event:/Ball/Rolling" },
              { "type": "Game.Ball.BallSound", "_speedNormalizedId": { "data1": 2650093447, "data2": 3818115790 } },
              { "type": "Game.Recorder.BallRecordAndReplay", "_ballSound": { "ref": "Ball" }, "_rigidbody": { "ref": "Ball" }, "_meshRenderer": { "ref": "Ball" } },
              { "type": "GUID", "m_guid": "ball" },
              { "type": "Game.Bot.BallImpulseRecordable", "_ball": { "ref": "Ball" } }
            ] },
          { "name": "Finish",
            "components": [
              { "type": "Engine.Physics.BoxCollider", "isTrigger": true, "size": [0.2, 2, 2] },
              { "type": "Game.Puzzle.FinishingLine" }
            ] },
          { "name": "Camera", "position": [0, 0, -10],
            "components": [
              { "type": "Engine.Rendering.Camera", "orthographicSize": 5, "nearClipPlane": 0.3, "farClipPlane": 100 },
              { "type": "Game.Player.DetectClickFx", "_camera": { "ref": "Camera" }, "_effectTemplate": "Prefabs/Tests/TapEffect" }
            ] }
        ] }
        """;

    /// <summary>
    /// Stored under the path that DetectClickFx names as its _effectTemplate in SceneJson; the refs
    /// point to the children by name.
    /// </summary>
    private const string TapEffectJson = """
        { "name": "TapEffect",
          "components": [ { "type": "Game.Player.ClickFx", "_effectBasic": { "ref": "Basic" }, "_effectInteractive": { "ref": "Interactive" }, "_effectNoAction": { "ref": "NoAction" } } ],
          "children": [
            { "name": "Basic", "components": [ { "type": "Engine.Rendering.ParticleSystem" } ] },
            { "name": "Interactive", "components": [ { "type": "Engine.Rendering.ParticleSystem" } ] },
            { "name": "NoAction", "components": [ { "type": "Engine.Rendering.ParticleSystem" } ] }
          ] }
        """;

    /// <summary>
    /// The host goes first because it runs on the content that Assets then removes.
    /// </summary>
    public void Dispose()
    {
        Host?.Dispose();
        Assets.Dispose();
    }
}
