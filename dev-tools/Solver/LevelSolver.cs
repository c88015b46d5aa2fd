using System.Diagnostics;

namespace Tests.Scripts.Solver;

/// <summary>How a search runs: where the content is, on how many threads, and how much it may play.</summary>
public sealed record SolverOptions
{
    /// <summary>The budget in seconds is work, counted in frames played: about a second of one core each.</summary>
    public const int FramesPerBudgetSecond = 12000;

    public string? assets { get; init; }

    public int workers { get; init; } = Environment.ProcessorCount;

    /// <summary>Frames the runs may take in all; the batch under way when it runs out is finished.</summary>
    public long budgetFrames { get; init; } = 60L * FramesPerBudgetSecond;

    /// <summary>Stop at the first win as good as the level allows.</summary>
    public bool stopAtBest { get; init; } = true;

    /// <summary>Stop once this many schedules were played (the bench plays a fixed number).</summary>
    public int maxRuns { get; init; } = int.MaxValue;

    public static long FramesOf(double seconds) => (long)Math.Ceiling(seconds * FramesPerBudgetSecond);
}

/// <summary>
/// Searches the schedules of taps of a level for its best win, best first. A schedule is extended one tap at a
/// time, on the level's targets, at frames of a grid: every 0.1 s first (every 0.5 s before the ball's launch), then
/// the frames between (0.05 s, then each frame) as later, lower-ranked passes over the same schedule. A tap can matter only before its schedule's run
/// ended, so a schedule whose ball failed at 2 s is extended only before 2 s, and one whose new tap did nothing (a
/// block still moving, the ball already launched) is the same run as its parent and is dropped. Wins rank first by
/// medal and score; the others by how many pieces of the course their ball rolled on, then how near it came to the
/// finishing line, less a tenth (of the whole course's worth) for each tap spent before the launch; equal ones deeper first. A run that repeats one already seen but later (the same ball's path,
/// the same taps after the launch: the course stood still until then) ranks far lower, as it most likely leads
/// where the first one led. Schedules are played in batches of fixed size whose results are taken in order, so the same
/// level and budget give the same answer on any number of workers.
/// </summary>
public sealed class LevelSolver
{
    /// <summary>Grid steps in frames of the successive passes over a schedule whose ball rolls.</summary>
    public static readonly int[] GridSteps = [6, 3, 1];

    /// <summary>
    /// The same before the launch: a course usually stands still until the ball is sent off, so taps then rarely
    /// need the timing they need while it rolls, and the first pass takes every half second.
    /// </summary>
    public static readonly int[] LaunchGridSteps = [30, 6, 3, 1];

    /// <summary>Schedules played together; a constant, so the search's path does not depend on the workers.</summary>
    public const int BatchSize = 48;

    private const double PreLaunchTapCost = 0.1;
    private const double FinerPassCost = 0.15;
    private const double WinValue = 10;
    private const double RepeatCost = 0.5;

    private readonly SolverOptions _options;

    public LevelSolver(SolverOptions options) => _options = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>Reads the level's targets, then searches. Errors as <see cref="SolverLevel.Survey"/>.</summary>
    public SolveResult Solve(string scenePath)
    {
        SolverLevel level;
        using (var folder = new TempFolder()) level = SolverLevel.Survey(scenePath, _options.assets, folder.path);
        return Solve(level);
    }

    public SolveResult Solve(SolverLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var pool = new CandidatePool(level, _options.assets, _options.workers);
        return new Search(level, _options, pool).Run();
    }

    /// <summary>
    /// The taps that may follow a schedule on one pass: after its last tap (on the same frame only on a later
    /// target), before its run ended, on this pass's grid and not on a coarser one; the launcher only while the ball
    /// has not been sent off.
    /// </summary>
    /// <param name="endFrame">the frame the schedule's run ended on; taps from there on change nothing</param>
    /// <param name="launchFrame">the frame the ball was sent off on, -1 if never</param>
    public static IEnumerable<Tap> NextTaps(Schedule schedule, int endFrame, int launchFrame, int targets, int launcher, int pass)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        var steps = Steps(launchFrame);
        int step = steps[pass];
        int coarser = pass == 0 ? 0 : steps[pass - 1];
        int first = schedule.count == 0 ? 0 : schedule.last.frame;
        for (int frame = first; frame < endFrame; frame++)
        {
            if (frame % step != 0 || (coarser > 0 && frame % coarser == 0)) continue;
            for (int target = 0; target < targets; target++)
            {
                if (schedule.count > 0 && frame == schedule.last.frame && target <= schedule.last.target) continue;
                if (target == launcher && launchFrame >= 0 && frame >= launchFrame) continue;
                yield return new Tap(frame, target);
            }
        }
    }

    /// <summary>The grid steps of the passes over a schedule: <see cref="LaunchGridSteps"/> until its ball was sent off.</summary>
    public static int[] Steps(int launchFrame) => launchFrame < 0 ? LaunchGridSteps : GridSteps;

    /// <summary>A schedule whose run is known, and its rank.</summary>
    private sealed record Node(Schedule schedule, RunResult result, double value);

    /// <summary>Higher value first, then the longer schedule, then the older entry.</summary>
    private readonly record struct Rank(double value, int taps, long order) : IComparable<Rank>
    {
        public int CompareTo(Rank other)
        {
            if (value != other.value) return other.value.CompareTo(value);
            return taps != other.taps ? other.taps.CompareTo(taps) : order.CompareTo(other.order);
        }
    }

    private sealed class Search(SolverLevel level, SolverOptions options, CandidatePool pool)
    {
        private readonly PriorityQueue<(Node node, int pass), Rank> _frontier = new();
        private readonly HashSet<ulong> _seenRuns = [];
        private long _order;
        private double? _baseline;
        private Node? _best;
        private int _runs;
        private long _frames;
        private int _errors;
        private string? _firstError;

        public SolveResult Run()
        {
            var watch = Stopwatch.StartNew();
            // Before any tap nothing moves: the whole launch window is open. Its first pass goes first, as it is all
            // there is; its finer ones rank below any schedule that got the ball somewhere.
            var root = new Node(Schedule.Empty, new RunResult(RunEnd.Idle, CandidateRunner.LaunchWindowFrames, -1, 0, 0, default, 0, 0, 0, 0), 0);
            Push(root, 0);
            var end = SearchEnd.Exhausted;
            var batch = new List<Schedule>(BatchSize * 2);
            var expanded = new HashSet<Node>(ReferenceEqualityComparer.Instance);
            while (_frontier.Count > 0)
            {
                if (_frames >= options.budgetFrames || _runs >= options.maxRuns)
                {
                    end = SearchEnd.Budget;
                    break;
                }
                batch.Clear();
                expanded.Clear();
                // A finer pass over a schedule waits for what the coarser one gives: it may end the search.
                while (batch.Count < BatchSize && _frontier.TryPeek(out var entry, out _) && !expanded.Contains(entry.node))
                {
                    _frontier.Dequeue();
                    var (node, pass) = entry;
                    expanded.Add(node);
                    var r = node.result;
                    foreach (var tap in NextTaps(node.schedule, r.endFrame, r.launchFrame, level.targetIds.Count, level.launcher, pass))
                        batch.Add(node.schedule.With(tap));
                    if (pass + 1 < Steps(r.launchFrame).Length) Push(node, pass + 1);
                }
                if (options.maxRuns - _runs < batch.Count) batch.RemoveRange(options.maxRuns - _runs, batch.Count - (options.maxRuns - _runs));
                if (batch.Count == 0) continue;
                var results = pool.Run(batch);
                Take(batch, results);
                if (options.stopAtBest && _best is { } best && level.IsBest(best.result.medal, best.result.score))
                {
                    end = SearchEnd.Best;
                    break;
                }
            }
            return new SolveResult(level, _best?.schedule, _best?.result, end, _runs, _frames, watch.Elapsed, _errors, _firstError);
        }

        private void Take(List<Schedule> batch, RunResult[] results)
        {
            // Schedules that have not launched the ball rank as the launch without any tap did, less their taps.
            if (_baseline is null)
            {
                for (int i = 0; i < results.Length; i++)
                    if (batch[i].count == 1 && results[i].launched && results[i].end != RunEnd.Error) _baseline = Math.Max(_baseline ?? 0, Progress(results[i]));
            }
            for (int i = 0; i < results.Length; i++)
            {
                var (schedule, result) = (batch[i], results[i]);
                _runs++;
                _frames += result.frames;
                if (result.end == RunEnd.Error)
                {
                    _errors++;
                    _firstError ??= schedule.Describe(level.targetIds) + ": " + result.problem;
                    continue;
                }
                // The new tap did nothing: this is its parent's run again.
                if (result.effectiveTaps < schedule.count) continue;
                double value = Value(schedule, result);
                if (result.launched && !_seenRuns.Add(Signature(schedule, result))) value -= RepeatCost;
                var node = new Node(schedule, result, value);
                if (result.end == RunEnd.Won && IsBetter(node)) _best = node;
                Push(node, 0);
            }
        }

        private bool IsBetter(Node node)
        {
            if (_best is null) return true;
            int c = level.CompareWins(node.result.medal, node.result.score, _best.result.medal, _best.result.score);
            return c > 0 || (c == 0 && node.schedule.count < _best.schedule.count);
        }

        private double Value(Schedule schedule, RunResult result)
        {
            if (result.end == RunEnd.Won)
            {
                int max = Math.Max(1, level.settings.maxScore);
                double score = level.inverted ? max - result.score : result.score;
                return WinValue + (int)result.medal + score / (max + 1);
            }
            int spent = 0;
            foreach (var tap in schedule.ToArray())
                if (!result.launched || tap.frame < result.launchFrame) spent++;
            double progress = result.launched ? Progress(result) : _baseline ?? 0;
            return progress - PreLaunchTapCost * spent;
        }

        // How far along the course, from 0 to 1: the pieces rolled on first, as a winding course may lead away from
        // a line near the start; how near the line came only ranks runs that reached as many.
        private double Progress(RunResult result) =>
            level.pieces == 0 ? result.progress : (Math.Min(result.pieces, level.pieces) + result.progress) / (level.pieces + 1);

        private void Push(Node node, int pass) =>
            _frontier.Enqueue((node, pass), new Rank(node.value - FinerPassCost * pass, node.schedule.count, _order++));

        // The run as seen from its launch: two schedules alike but for when the ball was sent off give the same.
        private static ulong Signature(Schedule schedule, RunResult result)
        {
            ulong hash = result.trajectory;
            void Add(long value)
            {
                hash ^= (ulong)value;
                hash *= 1099511628211UL;
            }
            Add((long)result.end);
            Add(result.endFrame - result.launchFrame);
            Add(result.score);
            foreach (var tap in schedule.ToArray())
            {
                Add(tap.frame - result.launchFrame);
                Add(tap.target);
            }
            return hash;
        }
    }
}
