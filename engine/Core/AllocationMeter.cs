namespace Engine.Core;

/// <summary>Counts the managed bytes the calling thread allocates while some work runs (tests and benches).</summary>
public static class AllocationMeter
{
    /// <summary>
    /// Bytes allocated by this thread during <paramref name="work"/>. Exact for work that allocates nothing, even
    /// while other threads collect: a background collection that retires this thread's half-used allocation buffer leaves its
    /// unused rest (up to a few kilobytes) counted as allocated, so the count starts on an empty buffer.
    /// </summary>
    public static long BytesAllocatedBy(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
