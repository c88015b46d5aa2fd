using Engine.Audio.Synthesis;

namespace Engine.Audio.Samples;

/// <summary>
/// One sound as one audio system holds it: its samples once rendered, and, for a sound rendered on demand, when a
/// playing layer last wanted it, so that the system can let it go when nothing has for a while. Main thread only.
/// </summary>
internal sealed class SoundHandle
{
    private readonly bool _background;

    /// <param name="background">asking for the render queues it for the background; else it waits for a thread that cannot wait</param>
    public SoundHandle(SoundRender render, bool background)
    {
        this.render = render;
        _background = background;
    }

    public readonly SoundRender render;
    public Pcm16Buffer? buffer;
    /// <summary>Mix block in which a layer that may be heard last reached this sound.</summary>
    public long lastWanted;

    public SoundDefinition sound => render.sound;
    public bool onDemand => render.sound.onDemand;
    public int sampleRate => render.sampleRate;
    public int channels => render.sound.stereo ? 2 : 1;
    /// <summary>Frames of the sound: known before the render for a loop, -1 for a one-shot not rendered yet.</summary>
    public int frameCount => buffer?.frameCount ?? render.loopFrames;

    /// <summary>The samples if they are ready, picking up a render finished since the last look; never waits.</summary>
    public Pcm16Buffer? Ready()
    {
        if (buffer is null && render.TryGet(out var done)) buffer = done;
        return buffer;
    }

    /// <summary>The samples, rendered on this thread or waited for if need be.</summary>
    public Pcm16Buffer Wait() => buffer ??= render.RenderNow();

    /// <summary>Asks for the render in the background, unless it is ready, under way, or this system renders nothing there.</summary>
    /// <param name="urgent">the mix wants it now (see <see cref="SoundRender.Request"/>)</param>
    public void Request(bool urgent)
    {
        if (_background && Ready() is null && !render.isBusy) render.Request(urgent);
    }
}
