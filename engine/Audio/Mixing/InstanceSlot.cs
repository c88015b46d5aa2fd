namespace Engine.Audio.Mixing;

/// <summary>
/// Storage of one event instance, allocated once with the system and reused, so that starting, stopping and
/// mixing sounds makes no garbage.
/// </summary>
internal sealed class InstanceSlot
{
    public const int FilterStates = 4;

    public InstanceSlot(int index, int maxParameters, int maxLayers)
    {
        this.index = index;
        values = new float[maxParameters];
        heard = new float[maxParameters];
        glide = new float[maxParameters];
        position = new double[maxLayers];
        gate = new float[maxLayers];
        lastGain = new float[maxLayers];
        done = new bool[maxLayers];
        fresh = new bool[maxLayers];
        wrapped = new bool[maxLayers];
        filter = new float[maxLayers * FilterStates];
    }

    public readonly int index;
    public int generation;
    public bool allocated;
    public bool released;
    public EventRuntime? runtime;
    public AudioPlaybackState state;
    public long startSerial;
    public float volume = 1f;
    public float stopGain = 1f;
    /// <summary>Seconds of the fade-in done since the start.</summary>
    public float fadeInDone;

    /// <summary>Parameter values as set.</summary>
    public readonly float[] values;
    /// <summary>Parameter values as the mix hears them: gliding towards <see cref="values"/> over each parameter's ramp.</summary>
    public readonly float[] heard;
    /// <summary>Units per second each heard value moves by until it reaches its value.</summary>
    public readonly float[] glide;
    public readonly double[] position;
    public readonly float[] gate;
    public readonly float[] lastGain;
    public readonly bool[] done;
    public readonly bool[] fresh;
    /// <summary>The layer has passed its loop point at least once (its first pass is over).</summary>
    public readonly bool[] wrapped;
    public readonly float[] filter;

    public void Allocate(EventRuntime eventRuntime)
    {
        allocated = true;
        released = false;
        runtime = eventRuntime;
        state = AudioPlaybackState.Stopped;
        volume = 1f;
        for (int i = 0; i < eventRuntime.parameters.Length; i++) values[i] = heard[i] = eventRuntime.parameters[i].defaultValue;
    }

    /// <summary>Back to the beginning of every layer; the mixer places each layer on its first block.</summary>
    public void Rewind()
    {
        int layers = runtime!.layers.Length;
        stopGain = 1f;
        fadeInDone = 0f;
        // a start hears the values set before it at once; only changes while it plays glide
        Array.Copy(values, heard, runtime.parameters.Length);
        for (int i = 0; i < layers; i++)
        {
            position[i] = 0;
            done[i] = false;
            fresh[i] = true;
            wrapped[i] = false;
            lastGain[i] = -1f;
        }
        Array.Clear(filter);
    }

    public void Free()
    {
        allocated = false;
        released = false;
        runtime = null;
        state = AudioPlaybackState.Stopped;
        generation++;
    }
}
