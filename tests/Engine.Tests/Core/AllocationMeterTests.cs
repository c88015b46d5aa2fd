/*
 * Checks that AllocationMeter counts only what the measured work allocates. One test runs work
 * that allocates nothing while a second thread keeps forcing background collections, and expects
 * every reading to be zero. The other measures arrays of known length and expects their size plus
 * the object header.
 */
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tests.Core;

public class AllocationMeterTests
{
    [Fact]
    public void Work_that_allocates_nothing_counts_zero_while_another_thread_runs_background_collections()
    {
        var keep = new List<byte[]>();
        for (int i = 0; i < 5000; i++) keep.Add(new byte[1000]); // something for the background marking to walk
        using var stop = new ManualResetEventSlim();
        var collector = new Thread(() =>
        {
            while (!stop.IsSet)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                Thread.Sleep(1);
            }
        });
        collector.Start();
        var counts = new long[300];
        var recent = new List<object>();
        try
        {
            for (int i = 0; i < counts.Length; i++)
            {
                // this thread's allocation buffer is part-used, as it is after any ordinary code
                recent.Add(new byte[100]);
                if (recent.Count > 50) recent.Clear();
                counts[i] = AllocationMeter.BytesAllocatedBy(() => Spin(100_000));
            }
        }
        finally
        {
            // Stopped in a finally so that a throwing measurement cannot leave the collector
            // thread running; the event is disposed only after the join.
            stop.Set();
            collector.Join();
        }

        Assert.All(counts, c => Assert.Equal(0, c));
        GC.KeepAlive(keep);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(20_000)]
    public void What_the_work_allocates_is_counted(int length)
    {
        byte[]? made = null;

        // The array goes into a captured local, so the allocation cannot be optimised away.
        long bytes = AllocationMeter.BytesAllocatedBy(() => made = new byte[length]);

        // A byte array takes 24 bytes of header and length on 64-bit, rounded up to 8: length 1
        // gives 25, stored as 32.
        Assert.InRange(bytes, length + 24, length + 24 + 8);
        Assert.NotNull(made);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double Spin(int n)
    {
        double s = 0;
        for (int i = 0; i < n; i++) s += Math.Sqrt(i);
        return s;
    }
}
