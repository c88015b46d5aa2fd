using Engine.Audio.Synthesis;

namespace Engine.Audio.Samples;

/// <summary>
/// The sounds waiting to be rendered in the background, in the order asked, and the one worker of the thread pool
/// that renders them, one after the other: the main thread keeps the rest of the machine while the game starts, and
/// the work buffers of a single render are in memory at any time. The whole series takes about a quarter of a second
/// of one core; a thread that cannot wait for its turn renders the sound itself.
/// </summary>
internal static class RenderQueue
{
    /// <summary>Guards the queue and the state of every <see cref="SoundRender"/>.</summary>
    public static readonly object Lock = new();

    private static readonly List<SoundRender> Waiting = [];
    private static bool _working;

    /// <summary>Under <see cref="Lock"/>.</summary>
    /// <param name="first">ahead of the others: a sound the mix wants now, before those asked for at a bank's load</param>
    public static void Add(SoundRender render, bool first)
    {
        if (first) Waiting.Insert(0, render);
        else Waiting.Add(render);
        if (_working) return;
        _working = true;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Work(), null);
    }

    /// <summary>Under <see cref="Lock"/>: a thread that cannot wait takes the render over.</summary>
    public static void Remove(SoundRender render) => Waiting.Remove(render);

    private static void Work()
    {
        // one set of work buffers for the whole series, given back when it ends
        using var scratch = new RenderScratch();
        while (true)
        {
            SoundRender next;
            lock (Lock)
            {
                if (Waiting.Count == 0)
                {
                    _working = false;
                    return;
                }
                next = Waiting[0];
                Waiting.RemoveAt(0);
                next.MarkRendering();
            }
            next.RenderQueued(scratch);
        }
    }
}
