using System.Globalization;
using System.Numerics;
using Engine.Composition;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Game.Bot;
using Game.Installers;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;

namespace Tests.Scripts.Shots;

/// <summary>
/// The executable's --effect-shots DIR: plays a level in the window the player's way (taps on its first block, Space,
/// the replay buttons) on the virtual clock, and saves a picture of each feedback effect at a telling moment:
/// "rest", "loss-flight" (halfway), "block-flash" (flash and bulge at their height), "no-energy" (the fast pulse),
/// "stuck-punch" (at its peak), "hint-in" (well into its fade-in), "hint-out" (halfway through its fade-out),
/// "failed-ball" (stopped by a wall the tour sets on the track), "gain-flight" (two thirds of the way), "win-punch" (at its peak) and
/// "rewind-3" (rewinding at speed 3). A level whose bot recording exists is won through it after the taps.
/// </summary>
public sealed class EffectTour
{
    private const int FlightHalfway = 18;
    private const int FlightTwoThirds = 24;
    private const int PunchPeak = 9;
    private const int WinPunchPeak = 18;

    private readonly EngineRuntime _runtime;
    private readonly string _folder;
    private readonly string _level;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly List<(int frame, string name)> _captures = [];
    private readonly List<string> _saved = [];
    private SignalBus _bus = null!;
    private int _failures;

    public EffectTour(EngineRuntime runtime, string folder, string level, TextWriter output, TextWriter error)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _level = level ?? throw new ArgumentNullException(nameof(level));
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
    }

    public int Run()
    {
        Directory.CreateDirectory(_folder);
        _runtime.scenes.LoadScene(GameRuntime.CommonScene);
        var common = _runtime.Module<CompositionModule>().common ?? throw new InvalidOperationException(GameRuntime.CommonScene + " was not composed");
        _bus = common.Resolve<SignalBus>();
        var scenes = common.Resolve<GameSceneService>();
        // a gain first dips back into its block (the flight eases in-back): seen two thirds of the way
        _bus.Subscribe<EnergyFxAnimatorEvent>(e =>
        {
            if (e.type != EnergyFxAnimatorEvent.Type.EnergyAnimationStart) return;
            Capture(e.subType == EnergyFxAnimatorEvent.SubType.DecreaseEnergy ? FlightHalfway : FlightTwoThirds, _nextFlight);
        });
        _bus.Subscribe<TriggerReactEvent>(e => { if (e.type == TriggerReactEvent.Type.StartAction && !e.isReplay && _flashNext) { _flashNext = false; Capture(54, "block-flash"); } });
        _bus.Subscribe<TriggerEvent>(e => { if (e.type == TriggerEvent.Type.UserInteractWithNoActionLeft) Capture(PunchPeak, "stuck-punch"); });
        _bus.Subscribe<WinLevelEvent>(_ => Capture(WinPunchPeak, "win-punch"));
        _bus.Subscribe<LevelStateEvent>(e => { if (e.type == LevelState.State.Fail) { _failures++; Capture(27, "failed-ball"); } });
        if (!Wait(() => scenes.IsMainMenu() && !scenes.inTransition, 900, "the main menu")) return Tests.Scripts.ExitCode.RunFailed;
        _runtime.Invoke(() => scenes.TestGotoLevel(_level).Forget(_runtime.log));

        var level = WaitForLevel();
        if (level is null) return Tests.Scripts.ExitCode.RunFailed;
        Frames(10);
        Save("rest");

        // every point spent on the first block, then one tap more with none left
        var block = FirstTapBlock();
        if (block is null) return Fail("no block to tap in " + _level);
        var score = _runtime.scenes.FindComponent<LevelScore>()!;
        _nextFlight = "loss-flight";
        _flashNext = true;
        for (int taps = 0; score.currentScore > 0 && taps < 8 && level.currentState == LevelState.State.UserPlaying; taps++)
        {
            Tap(block);
            Frames(70);
            _nextFlight = "loss-flight-" + score.currentScore.ToString(CultureInfo.InvariantCulture);
        }
        Frames(20);
        Save("no-energy");
        Tap(block);
        Frames(30);

        // the hint well into its fade-in, then the launch against a wall set on the track for the picture: the hint
        // fades out, the ball stops in view and fails there
        var hint = _runtime.scenes.FindComponent<Engine.Rendering.WorldText>();
        Wait(() => hint is null || hint.color.a >= 0.6f, 60 * 15, null);
        Save("hint-in");
        var ball = _runtime.scenes.FindWithTag("Ball");
        if (ball is not null)
        {
            var wall = _runtime.scenes.Instantiate(_runtime.scenes.LoadTemplate("Prefabs/Course/Block"), level.node.scene);
            wall.position = ball.position + new Vector3(1.2f, 0.3f, 0f);
            wall.localScale = new Vector3(0.4f, 1.2f, 1.2f);
        }
        PressSpace();
        Capture(90, "hint-out");
        Wait(() => _failures > 0 || level.currentState == LevelState.State.PrepareReplay, 60 * 12, "a failure or a finish");
        Frames(40);

        // a second attempt, won by the level's recording when it has one
        level = WaitForLevel();
        if (level is null) return Fail("the level did not come back");
        var recording = Path.Combine(_runtime.content.GetPath("Tests/Data"), _level + ".testdata.json");
        var recorder = _runtime.Module<CompositionModule>().common!.Resolve<BotRecorder>();
        _nextFlight = "gain-flight";
        bool won = false;
        _bus.Subscribe<WinLevelEvent>(_ => won = true);
        if (File.Exists(recording) && recorder.Load(recording))
        {
            // the recording reloads the level and plays its taps from the start
            _runtime.Invoke(() => recorder.StartReplay(dontChangeTimeScale: true).Forget(_runtime.log));
            Wait(() => won, 60 * 60, "the win");
        }
        if (!won) return Fail("the level was not won: no picture of the win and the rewind");
        Wait(() => level.currentState == LevelState.State.Replay || FindLevel()?.currentState == LevelState.State.Replay, 60 * 10, "the replay");
        Frames(180);
        for (int i = 0; i < 3; i++)
        {
            ClickButton("Rewind");
            Frames(10);
        }
        Frames(30);
        Save("rewind-3");
        _output.WriteLine("Saved " + _saved.Count.ToString(CultureInfo.InvariantCulture) + " pictures in " + _folder + ": " + string.Join(", ", _saved));
        return Tests.Scripts.ExitCode.Ok;
    }

    private string _nextFlight = "flight";
    private bool _flashNext;

    private LevelState? FindLevel() => _runtime.scenes.FindComponent<LevelState>();

    private LevelState? WaitForLevel()
    {
        LevelState? level = null;
        bool ok = Wait(() => (level = FindLevel()) is { currentState: LevelState.State.UserPlaying }, 60 * 20, "the player's turn");
        return ok ? level : null;
    }

    /// <summary>The block moved by the first trigger that a tap sets off.</summary>
    private Node? FirstTapBlock()
    {
        var reacts = new List<TriggerReact>();
        foreach (var scene in _runtime.scenes.loadedScenes) scene.FindComponents(reacts);
        foreach (var react in reacts)
            foreach (var trigger in react.triggers)
                if (trigger is { mode: Trigger.Mode.Click, startsGame: false }) return trigger.node;
        return null;
    }

    private void Tap(Node target)
    {
        var camera = _runtime.rendering.mainCamera!;
        var renderer = target.GetComponent<MeshRenderer>();
        var world = renderer is not null ? renderer.bounds.center : target.position;
        var screen = camera.WorldToScreenPoint(world);
        Click(new Vector2(screen.X, screen.Y));
    }

    private void ClickButton(string name)
    {
        if (_runtime.scenes.FindComponent<Game.Ui.Level.LevelUi>()?.Q(name) is not { } element)
        {
            _error.WriteLine("No button " + name);
            return;
        }
        var bounds = element.worldBound;
        if (element.panel is { } panel) bounds = panel.PanelToScreen(bounds);
        Click(bounds.center);
    }

    private void Click(Vector2 point)
    {
        var input = _runtime.input;
        input.InjectPointerMove(point);
        input.InjectButton(MouseButton.Left, true, point);
        Frames(1);
        input.InjectButton(MouseButton.Left, false, point);
        Frames(1);
    }

    private void PressSpace()
    {
        _runtime.input.InjectKey(Key.Space, true);
        _runtime.input.InjectKey(Key.Space, false);
        Frames(1);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    private bool Wait(Func<bool> condition, int maxFrames, string? what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        if (what is not null) _error.WriteLine("Effect tour of " + _level + ": no " + what + " within " + maxFrames.ToString(CultureInfo.InvariantCulture) + " frames");
        return what is null;
    }

    private void Step()
    {
        _runtime.RunFrame();
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            if (_captures[i].frame > _runtime.time.frameCount) continue;
            Save(_captures[i].name);
            _captures.RemoveAt(i);
        }
    }

    private void Capture(int framesFromNow, string name) => _captures.Add((_runtime.time.frameCount + framesFromNow, name));

    private void Save(string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        if (_runtime.backend.SaveScreenshot(path)) _saved.Add(name);
        else _error.WriteLine("No screenshot could be saved: " + path);
    }

    private int Fail(string why)
    {
        _error.WriteLine("Effect tour of " + _level + ": " + why);
        return Tests.Scripts.ExitCode.RunFailed;
    }
}
