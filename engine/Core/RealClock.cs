/*
 * Reads a stopwatch started at construction, so calling Advance does not itself move the time.
 */
using System.Diagnostics;

namespace Engine.Core;

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Advance() => _watch.Elapsed.TotalSeconds;
}
