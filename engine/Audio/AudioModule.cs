using Engine.Application;
using Engine.Audio.Loading;
using Engine.Audio.Output;
using Engine.Audio.Project;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plugs the audio engine into the runtime: reads the audio project from the content folder, loads its banks (their
/// sounds render in the background, so the first frame does not wait for them), and feeds the sound output once
/// per frame (in the draw phase, after everything that plays sounds). The output is the one given, else the
/// backend's device, else a <see cref="SilentSoundOutput"/>.
/// </summary>
public sealed class AudioModule : IEngineModule, IDisposable
{
    public const string DefaultProjectFile = "Audio/Rollway.audio.json";
    public const int DefaultSampleRate = 48000;

    // By text, not by path: copies of the content (tests make many) share one project and its rendered sounds.
    private static readonly Dictionary<string, AudioProject> Projects = new(StringComparer.Ordinal);
    private const int KeptProjects = 4;

    private readonly string _projectFile;
    private readonly bool? _waitForSounds;
    private ISoundOutput? _output;
    private AudioSystem? _system;
    private Time _time = null!;

    /// <param name="output">where the sound goes; null lets the backend choose</param>
    /// <param name="projectFile">the audio project, relative to the content folder</param>
    /// <param name="waitForSounds">the mix waits for a sound it reaches before its render is done (true), or hears it
    /// once rendered (false); by default it waits headless, so that headless runs repeat exactly however fast the
    /// machine renders, and not with a window, whose frames never wait for a sound</param>
    public AudioModule(ISoundOutput? output = null, string projectFile = DefaultProjectFile, bool? waitForSounds = null)
    {
        _output = output;
        _projectFile = projectFile;
        _waitForSounds = waitForSounds;
    }

    public AudioSystem system => _system ?? throw new InvalidOperationException("The audio module is not attached to a services yet.");

    public ISoundOutput output => _output ?? throw new InvalidOperationException("The audio module is not attached to a services yet.");

    /// <summary>The silent output, when the sound goes nowhere (headless runs and tests); its record of events is kept once asked for.</summary>
    public SilentSoundOutput? silentOutput => _output as SilentSoundOutput;

    public void Attach(EngineServices services)
    {
        _time = services.time;
        if (_output is null)
        {
            if (!services.isHeadless && services.TryGet<ISoundOutputFactory>() is { } factory) _output = factory.CreateSoundOutput(DefaultSampleRate);
            if (_output is null && !services.isHeadless) services.log.Warning("No sound device: the game runs silent");
            // Heard by nobody: the sound moves on without its samples being made and without a log of its events
            // (a test that looks at them sets mixes or keepsRecords).
            _output ??= new SilentSoundOutput(DefaultSampleRate, mixes: false, keepsRecords: false);
        }
        string path = services.Get<ContentRoot>().GetPath(_projectFile);
        string display = services.Get<ContentRoot>().DisplayPath(path);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw e is FileNotFoundException or DirectoryNotFoundException
                ? ContentException.Missing(display, e)
                : new ContentException(display, "", $"cannot be read ({e.Message})", e);
        }
        _system = new AudioSystem(Project(json, display), _output, _waitForSounds ?? services.isHeadless);
        _system.LoadAllBanks();
        services.loop.Register(FramePhase.Draw, Update, order: 100);
    }

    /// <summary>The project read from this text; the same text gives the same project object, and so its rendered sounds.</summary>
    private static AudioProject Project(string json, string display)
    {
        lock (Projects)
        {
            if (Projects.TryGetValue(json, out var known)) return known;
            var project = AudioProjectLoader.Parse(json, display);
            // A few edited projects at most (tests that change the sounds); forget the others.
            if (Projects.Count >= KeptProjects) Projects.Clear();
            Projects[json] = project;
            return project;
        }
    }

    private void Update() => _system!.Update(_time.unscaledDeltaTime);

    public void Dispose()
    {
        _system?.Dispose();
        (_output as IDisposable)?.Dispose();
    }
}
