using Engine.Audio;
using Engine.Audio.Analysis;

namespace Tests.Scripts.AudioRender;

/// <summary>
/// "--render-audio play": a minute of play as the game's signals would sound it, frame by frame at 60 frames a
/// second: the menu, a level of the second chapter with taps, block moves, a lost ball and its reload, a run with
/// bumpers and a portal, the win, the replay paused, resumed and rewound, and the next level. The music's
/// parameters are sent once a second and at once on a change, the roll's every third frame, as the game does.
/// </summary>
internal sealed class ScriptedPlay
{
    private const int FramesPerSecond = 60;
    private const double Minute = 60;

    private readonly AudioSystem _system;
    private readonly List<(double time, Action cue)> _cues = [];
    private readonly Dictionary<string, EventInstance> _shots = new(StringComparer.Ordinal);
    private EventInstance _music;
    private EventInstance _rolling;
    private double _now;
    private double _playingTime;
    private bool _levelFinished;
    private double _sendTimer;
    private int _soundtrack = 2;
    private int _loopSpeed = 1;
    private int _resumeSpeed = 1;
    private Func<double, double>? _ballSpeed;

    private ScriptedPlay(AudioSystem system) => _system = system;

    /// <summary>The minute's mix, interleaved stereo at the stream's rate.</summary>
    public static float[] Render(AudioSystem system)
    {
        var play = new ScriptedPlay(system);
        play.Write();
        return play.Run();
    }

    private void Write()
    {
        // the main menu, the start button, the level fades in and the ball rolls onto its start
        At(0.0, () => Shot("event:/Start"), StartMusic, () => Shot("event:/SFX/StartShowScene"));
        At(2.0, () => Shot("event:/SFX/ClickButtonUi"), () => Shot("event:/SFX/StartHideScene"));
        At(2.4, () => ChangeLevel(2), () => Shot("event:/SFX/StartShowScene"));
        At(3.0, () => Shot("event:/SFX/BallAboutToEnter"));
        At(5.0, () => Shot("event:/SFX/PlayerHaveToThrowBallStop"));
        // taps and block moves, energy spent
        At(6.0, () => Shot("event:/SFX/Click"));
        At(7.0, () => Shot("event:/SFX/ClickInteractive"), () => Shot("event:/SFX/StartAction", "subType", "Translate"));
        At(7.1, () => Shot("event:/SFX/EnergyAnimationStart", "subType", "DecreaseEnergy"));
        At(7.6, () => Shot("event:/SFX/ActionComplete", "subType", "Translate"));
        At(7.9, () => Stop("event:/SFX/EnergyAnimationStart"), () => Shot("event:/SFX/EnergyAnimationEnd", "subType", "DecreaseEnergy"));
        At(9.0, () => Shot("event:/SFX/ClickInteractive"), () => Shot("event:/SFX/StartAction", "subType", "Rotate"));
        At(9.6, () => Shot("event:/SFX/ActionComplete", "subType", "Rotate"));
        At(11.0, () => Shot("event:/SFX/ClickInteractiveNoAction"));
        At(12.0, () => Shot("event:/SFX/ClickBallNoAction"));
        At(13.0, () => Shot("event:/SFX/ClickInteractive"), () => Shot("event:/SFX/StartAction", "subType", "SlowTranslate"));
        At(13.5, () => Shot("event:/SFX/StartCancel", "subType", "SlowTranslate"));
        At(15.0, () => Shot("event:/SFX/ClickButtonUi"));
        At(16.5, () => Shot("event:/SFX/ClickButtonUi"));
        At(17.0, () => Shot("event:/SFX/Click"), () => Shot("event:/SFX/Click"));
        // a launch that fails: the ball falls, the level reloads
        At(18.0, () => Shot("event:/SFX/ClickBall"), () => Shot("event:/SFX/BallMoving"), () => Roll(t => 0.4 + 0.5 * Math.Sin((t - 18) * 1.3)));
        At(21.0, () => Shot("event:/SFX/Bump", "subType", "Side"));
        At(23.0, () => Roll(null), () => Shot("event:/SFX/Fail"));
        At(23.5, () => Shot("event:/SFX/Reload"), StopLoops);
        At(24.0, () => Shot("event:/SFX/BallAboutToEnter"));
        At(26.0, () => Shot("event:/SFX/PlayerHaveToThrowBallStop"));
        At(27.0, () => Shot("event:/SFX/ClickInteractive"), () => Shot("event:/SFX/StartAction", "subType", "SlowRotate"));
        At(27.8, () => Shot("event:/SFX/ActionComplete", "subType", "SlowRotate"));
        At(28.5, () => Shot("event:/SFX/ClickInteractive"), () => Shot("event:/SFX/StartAction", "subType", "Translate"));
        At(29.1, () => Shot("event:/SFX/ActionComplete", "subType", "Translate"));
        // no energy left: the reminder, until the launch
        At(30.0, () => Shot("event:/SFX/PlayerHaveToThrowBallStart"));
        // the run: full speed, bumpers, a portal, a block turned on the way and energy won back
        At(34.0, () => Shot("event:/SFX/ClickBall"), () => Shot("event:/SFX/BallMoving"), () => Roll(t => Math.Min(1, (t - 34) / 2)));
        At(34.05, () => Shot("event:/SFX/PlayerHaveToThrowBallStop"));
        At(37.0, () => Shot("event:/SFX/Bump", "subType", "Top"));
        At(38.0, () => Shot("event:/SFX/ClickInteractive"), () => Shot("event:/SFX/StartAction", "subType", "Rotate"),
            () => Shot("event:/SFX/EnergyAnimationStart", "subType", "IncreaseEnergy"));
        At(38.6, () => Shot("event:/SFX/ActionComplete", "subType", "Rotate"));
        At(38.8, () => Stop("event:/SFX/EnergyAnimationStart"), () => Shot("event:/SFX/EnergyAnimationEnd", "subType", "IncreaseEnergy"));
        At(39.0, () => Shot("event:/SFX/Bump", "subType", "Side"));
        At(40.5, () => Shot("event:/SFX/PortalGateStartTeleportation"));
        At(41.3, () => Stop("event:/SFX/PortalGateStartTeleportation"), () => Shot("event:/SFX/PortalGateEndTeleportation"));
        At(42.0, () => Roll(t => 0.8 + 0.2 * Math.Sin((t - 42) * 4)));
        // the finishing line: the ball stops, the win, the playing time back to 0
        At(44.0, () => Roll(null), () => Shot("event:/SFX/Win", "medal", "Gold"), Win);
        // the replay: forward, paused, resumed, rewound, paused and resumed while rewinding
        At(46.0, () => Roll(t => 0.7 + 0.3 * Math.Sin(t * 2)));
        At(48.0, () => Pause(true));
        At(49.5, () => Pause(false));
        At(51.0, () => Speed(-1));
        At(52.0, () => Speed(-2));
        At(53.0, () => Speed(-1));
        At(53.5, () => Pause(true));
        At(54.5, () => Pause(false));
        At(55.5, () => Speed(1));
        // the next level: the transition cuts the loops, another soundtrack
        At(57.0, () => Shot("event:/SFX/ClickButtonUi"), () => Shot("event:/SFX/StartHideScene"));
        At(57.4, StopLoops, () => ChangeLevel(3), () => Shot("event:/SFX/StartShowScene"));
        At(58.0, () => Shot("event:/SFX/BallAboutToEnter"));
    }

    private float[] Run()
    {
        _cues.Sort((a, b) => a.time.CompareTo(b.time));
        int rate = _system.stream.sampleRate;
        int frames = (int)(Minute * FramesPerSecond);
        var mix = new float[(int)Math.Round(Minute * rate) * 2];
        int written = 0, next = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            _now = (double)frame / FramesPerSecond;
            while (next < _cues.Count && _cues[next].time <= _now + 1e-9) _cues[next++].cue();
            FrameParameters(frame);
            int end = (int)Math.Round((frame + 1.0) / FramesPerSecond * rate) * 2;
            _system.stream.Read(mix.AsSpan(written, end - written));
            written = end;
        }
        EventRender.Silence(_system);
        return mix;
    }

    /// <summary>What the music service and the ball's sound send each frame.</summary>
    private void FrameParameters(int frame)
    {
        double step = 1.0 / FramesPerSecond;
        if (!_levelFinished) _playingTime += step;
        _sendTimer += step;
        if (_sendTimer > 1)
        {
            _sendTimer = 0;
            SendMusic();
        }
        if (frame % 3 != 0) return;
        double speed = _ballSpeed is null || _loopSpeed == 0 ? 0 : Math.Clamp(_ballSpeed(_now), 0, 1);
        if (speed <= 0)
        {
            if (_rolling.isValid) StopInstance(ref _rolling, AudioStopMode.AllowFadeOut);
            return;
        }
        if (!_rolling.isValid)
        {
            _rolling = _system.GetEvent("event:/Ball/Rolling").CreateInstance();
            _rolling.SetParameterByName("ballSpeed", (float)speed);
            _rolling.Start();
        }
        _rolling.SetParameterByName("ballSpeed", (float)speed);
    }

    private void At(double time, params Action[] cues)
    {
        foreach (var cue in cues) _cues.Add((time, cue));
    }

    private void StartMusic()
    {
        _music = _system.GetEvent("event:/Music/Level").CreateInstance();
        SendMusic();
        _music.Start();
    }

    private void SendMusic()
    {
        _music.SetParameterByName("soundtrackLayer", _soundtrack);
        _music.SetParameterByName("playingTime", (float)_playingTime);
        _music.SetParameterByName("loopSpeed", _loopSpeed);
    }

    private void ChangeLevel(int soundtrack)
    {
        _soundtrack = soundtrack;
        _playingTime = 0;
        _levelFinished = false;
        _loopSpeed = 1;
        SendMusic();
    }

    private void Win()
    {
        _playingTime = 0;
        _levelFinished = true;
    }

    private void Pause(bool paused) => Speed(paused ? 0 : _resumeSpeed);

    private void Speed(int speed)
    {
        if (speed != 0) _resumeSpeed = speed;
        _loopSpeed = speed;
        SendMusic();
    }

    private void Roll(Func<double, double>? speed) => _ballSpeed = speed;

    /// <summary>The scene transition cuts every loop but the music.</summary>
    private void StopLoops()
    {
        _ballSpeed = null;
        if (_rolling.isValid) StopInstance(ref _rolling, AudioStopMode.Immediate);
    }

    private void Shot(string path, string? parameter = null, string? label = null)
    {
        var instance = _system.GetEvent(path).CreateInstance();
        if (parameter is not null && !instance.SetParameterByLabel(parameter, label!)) throw new AudioException($"No label {label} of {parameter} in {path}");
        instance.Start();
        instance.Release();
        _shots[path] = instance;
    }

    private void Stop(string path)
    {
        if (_shots.TryGetValue(path, out var instance) && instance.isValid) instance.Stop(AudioStopMode.AllowFadeOut);
    }

    private static void StopInstance(ref EventInstance instance, AudioStopMode mode)
    {
        instance.Stop(mode);
        instance.Release();
        instance = default;
    }
}
