namespace Engine.Audio.Samples;

/// <summary>
/// The sounds waiting to be rendered in the background, in the order asked, and the few workers of the thread pool
/// that render them: fewer than the machine's cores, so that the main thread keeps one while the game starts.
/// </summary>
internal static class RenderQueue
{
    /// <summary>Guards the queue and the state of every <see cref="SoundRender"/>.</summary>
    public static readonly object Lock = new();

    private static readonly List<SoundRender> Waiting = [];
    private static readonly int MaxWorkers = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
    private static int _workers;

    /// <summary>Under <see cref="Lock"/>.</summary>
    public static void Add(SoundRender render)
    {
        Waiting.Add(render);
        if (_workers >= MaxWorkers) return;
        _workers++;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Work(), null);
    }

    /// <summary>Under <see cref="Lock"/>: a thread that cannot wait takes the render over.</summary>
    public static void Remove(SoundRender render) => Waiting.Remove(render);

    private static void Work()
    {
        while (true)
        {
            SoundRender next;
            lock (Lock)
            {
                if (Waiting.Count == 0)
                {
                    _workers--;
                    return;
                }
                next = Waiting[0];
                Waiting.RemoveAt(0);
                next.MarkRendering();
            }
            next.RenderQueued();
        }
    }
}
