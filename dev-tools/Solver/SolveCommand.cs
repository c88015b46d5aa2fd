/*
 * Turns a scene name, or the whole level catalog, into solver searches, printed reports and an
 * exit code. Both entry points build their options the same way, let LevelSolver search, then
 * check a win by writing its schedule to a recording and playing that file in a new runtime. For a
 * single scene the result is printed before this check and the recording is kept. For the catalog
 * the recording lives in a temporary folder, and a level counts as won only once the replayed
 * medal matches.
 */
using System.Globalization;
using Engine;
using Game.Bot;
using Game.Installers;
using Tests.Scripts.Replay;

namespace Tests.Scripts.Solver;

/// <summary>
/// The executable's --solve SCENE: searches the level for its best win, prints the medal, the score and what the
/// search took, writes the best schedule as a recording and replays that file as --replay would, so the medal
/// printed is the one the file gives. --solve-catalog does the same for every level of the catalog, without files.
/// </summary>
public static class SolveCommand
{
    /// <summary>
    /// Converted to frames of play, not wall-clock time: 60 s at 12000 frames each is 720000
    /// frames, whatever the number of workers.
    /// </summary>
    public const double DefaultBudgetSeconds = 60;
    /// <summary>
    /// Each level gets this budget anew, 240000 frames, so the catalog's total work grows with its
    /// number of levels.
    /// </summary>
    public const double DefaultCatalogBudgetSeconds = 20;

    /// <param name="scene">the level's scene path, or its bare name</param>
    /// <param name="file">the recording to write; by default "&lt;level&gt;.solved.testdata.json" in the working folder</param>
    public static int Run(string scene, string? file, double? budgetSeconds, int? workers, string? assets, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var options = Options(budgetSeconds ?? DefaultBudgetSeconds, workers, assets);
        SolveResult result;
        try
        {
            // Content errors met on worker threads surface here too, as the pool catches them
            // there and rethrows the first in batch order on the calling thread.
            result = new LevelSolver(options).Solve(scene);
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return ExitCode.ContentError;
        }
        catch (ArgumentException e)
        {
            // A worker count below 1 ends here: CandidatePool rejects it with
            // ArgumentOutOfRangeException, which derives from ArgumentException.
            error.WriteLine("--solve: " + e.Message);
            return ExitCode.BadOptions;
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("--solve " + scene + ": " + e.Message);
            return ExitCode.RunFailed;
        }

        var level = result.level;
        // Printed after the search, since the target ids are known only from the surveyed level in
        // the result.
        output.WriteLine($"Solving {level.scenePath}: targets {string.Join(", ", level.targetIds)}; budget {Seconds(budgetSeconds ?? DefaultBudgetSeconds)} s ({options.budgetFrames} frames) on {options.workers} workers");
        PrintResult(result, output);
        // Returning before the write leaves a recording already at that path untouched.
        if (!result.won)
        {
            error.WriteLine(NoWin(result));
            return ExitCode.NoWinFound;
        }

        // Takes only the last segment of the scene path, so a scene at levels/moon3 gives
        // moon3.solved.testdata.json, relative to the working folder.
        file ??= Path.GetFileName(level.scenePath) + ".solved." + "testdata.json";
        try
        {
            Write(file, result);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("Unable to write " + file + ": " + e.Message);
            return ExitCode.FileNotWritten;
        }
        output.WriteLine("Recording: " + file);

        var replayed = Replay(file, assets, out string? problem);
        // A replay that did not win returns null, which equals no medal, so it lands here with its
        // problem text. A replay that won another medal has no problem text, and the message names
        // that medal instead. Only medals are compared, not scores, and the file stays on disk
        // either way.
        if (replayed != result.bestRun!.medal)
        {
            error.WriteLine($"The recording {file} did not replay to {result.bestRun.medal}: {problem ?? "Win " + replayed}");
            return ExitCode.RunFailed;
        }
        output.WriteLine("Replay: Win " + replayed);
        return ExitCode.Ok;
    }

    /// <summary>
    /// The catalog's test: every level solved with a small budget each. A level without a win fails it; a win that
    /// beats the gold threshold is a finding, printed, that fails nothing.
    /// </summary>
    public static int RunCatalog(double? budgetSeconds, int? workers, string? assets, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var options = Options(budgetSeconds ?? DefaultCatalogBudgetSeconds, workers, assets);
        // One solver can serve every level because it holds only the options; each Solve makes its
        // own pool and search.
        var solver = new LevelSolver(options);
        int levels = 0, won = 0, findings = 0, runs = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            foreach (var scene in CatalogLevels(assets))
            {
                // Counted before solving, so a level that leaves the loop body early still shows
                // up in levels - won and fails the exit code.
                levels++;
                SolveResult result;
                try
                {
                    result = solver.Solve(scene);
                }
                catch (InvalidOperationException e)
                {
                    // This gives up on one level only, while a ContentException leaves the loop
                    // and ends the catalog without a summary.
                    error.WriteLine(scene + ": " + e.Message);
                    continue;
                }
                // Added before the win check, so the summary includes the runs spent on levels
                // without a win.
                runs += result.runs;
                if (!result.won)
                {
                    error.WriteLine(NoWin(result));
                    continue;
                }
                var run = result.bestRun!;
                Game.Common.LevelMedal? replayed;
                string? problem;
                // The folder must outlive Replay, which reads the recording from it, so writing
                // and replaying share this scope.
                using (var folder = new TempFolder())
                {
                    Directory.CreateDirectory(folder.path);
                    var recording = folder.Sub("solved.testdata.json");
                    Write(recording, result);
                    replayed = Replay(recording, assets, out problem);
                }
                if (replayed != run.medal)
                {
                    error.WriteLine($"{scene}: the schedule found did not replay to {run.medal}: {problem ?? "Win " + replayed}");
                    continue;
                }
                won++;
                output.WriteLine($"{scene}: {run.medal}, score {run.score} of {result.level.settings.maxScore}, {result.runs} runs ({result.best!.Describe(result.level.targetIds)})");
                // Reached only after the replay confirmed the medal; a finding is counted apart
                // from won, so it cannot change the exit code.
                if (Finding(result) is { } finding)
                {
                    findings++;
                    output.WriteLine("Finding: " + scene + ": " + finding);
                }
            }
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return ExitCode.ContentError;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Catalog solved: {levels} levels, {won} won, {levels - won} without a win, {findings} findings; {runs} runs in {watch.Elapsed.TotalSeconds:0.0} s"));
        // An empty catalog returns Ok, as 0 equals 0.
        return won == levels ? ExitCode.Ok : ExitCode.NoWinFound;
    }

    /// <summary>What a designer reads: the medal, the score against the level's settings, what the search took.</summary>
    public static void PrintResult(SolveResult result, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(output);
        var level = result.level;
        var settings = level.settings;
        if (result.bestRun is { } run)
        {
            output.WriteLine("Best medal: " + run.medal);
            // The wording follows the scoring direction: a gold score of 30 reads "from 30", or
            // "at most 30" on an inverted level.
            output.WriteLine(level.scoreIsDisabled
                ? "Score: none (the level has no score)"
                : $"Score: {run.score} (maximum {settings.maxScore}; gold {(settings.gold.enabled ? (level.inverted ? "at most " : "from ") + settings.gold.score : "not awarded")})");
            output.WriteLine("Schedule: " + result.best!.Describe(level.targetIds));
            if (Finding(result) is { } finding) output.WriteLine("Finding: " + finding);
        }
        else output.WriteLine("Best medal: none (no win found)");
        double seconds = result.elapsed.TotalSeconds;
        // The rate falls back to 0 when no time was measured, which avoids dividing by zero.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Runs: {result.runs} ({result.frames} frames in {seconds:0.0} s, {(seconds > 0 ? result.runs / seconds : 0):0.0} runs/s)"));
        // The last arm stands for Exhausted, when no schedule was left to extend.
        output.WriteLine("Search: " + result.end switch
        {
            SearchEnd.Best => "stopped at a win as good as the level allows",
            SearchEnd.Budget => "the budget was spent",
            _ => "every schedule it makes was tried",
        });
        if (result.errors > 0) output.WriteLine($"Runs that logged an error: {result.errors}, the first: {result.firstError}");
    }

    /// <summary>A win that asks less than the gold threshold allows, said in a sentence; none otherwise.</summary>
    public static string? Finding(SolveResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.bestRun is not { } run || !result.level.BeatsGold(run.score)) return null;
        var gold = result.level.settings.gold.score;
        return result.level.inverted
            ? $"a win scoring {run.score} is below the gold threshold {gold}: gold may ask too little"
            : $"a win scoring {run.score} is above the gold threshold {gold}: gold may ask too little";
    }

    /// <summary>
    /// Without a win the search cannot have ended as Best, so the second text covers Budget alone.
    /// </summary>
    private static string NoWin(SolveResult result) => result.end == SearchEnd.Exhausted
        ? $"No win found on {result.level.scenePath}: every schedule the solver makes was tried ({result.runs} runs)"
        : $"No win found on {result.level.scenePath} within the budget ({result.runs} runs, {result.frames} frames)";

    /// <summary>
    /// The frame count is rounded up, so 0.5 s gives 6000 frames and a tiny positive budget still
    /// gives one. With 0 the search stops before its first batch. stopAtBest and maxRuns keep their
    /// defaults, so only frames limit the work.
    /// </summary>
    private static SolverOptions Options(double budgetSeconds, int? workers, string? assets) => new()
    {
        assets = assets,
        workers = workers ?? Environment.ProcessorCount,
        budgetFrames = SolverOptions.FramesOf(budgetSeconds),
    };

    /// <summary>
    /// Needs a result with a win, as best is null otherwise. Frames become seconds with four
    /// decimals: frame 50 is written as 0.8333.
    /// </summary>
    private static void Write(string path, SolveResult result) =>
        LevelRecordFile.Write(path, result.best!.ToRecord(result.level.scenePath, result.level.targetIds));

    /// <summary>Replays the file as --replay does, in a fresh game with throw-away save data: the medal won, or null and why not.</summary>
    private static Game.Common.LevelMedal? Replay(string file, string? assets, out string? problem)
    {
        // Declared before the runtime so that it is disposed after it: the save folder must exist
        // as long as the game runs.
        using var data = new TempFolder();
        using var runtime = GameRuntime.Create(null, new GameRuntimeOptions { dataDirectory = data.path, contentDirectory = assets, componentAssemblies = [DevToolsAssembly.assembly] });
        var runner = new ReplayRunner(runtime, file, TextWriter.Null, TextWriter.Null);
        var outcome = runner.Replay();
        // Null exactly when the replay won, which callers rely on to choose their message.
        problem = outcome is ReplayOutcome.Won ? null : runner.Describe(outcome);
        return (outcome as ReplayOutcome.Won)?.medal;
    }

    private static List<string> CatalogLevels(string? assets)
    {
        using var data = new TempFolder();
        using var runtime = GameRuntime.Create(null, new GameRuntimeOptions { dataDirectory = data.path, contentDirectory = assets, componentAssemblies = [DevToolsAssembly.assembly] });
        var catalog = runtime.resources.Load<Game.Settings.LevelsSettings>(Game.Settings.LevelsSettings.ResourceName);
        // Copied into a list before the runtime that loaded the catalog is disposed; chapter
        // screens are left out, as they are not levels to solve.
        return [.. catalog.levels.Where(entry => !entry.isChapterScreen).Select(entry => entry.scenePath)];
    }

    /// <summary>
    /// At most three decimals and a point in any culture: 60 prints as 60, 0.5 as 0.5.
    /// </summary>
    private static string Seconds(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}
