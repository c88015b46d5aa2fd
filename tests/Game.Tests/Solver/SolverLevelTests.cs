/*
 * Checks how SolverLevel ranks wins, using levels built in memory instead of surveyed from a
 * scene. The Level helper turns a kind name into medal thresholds, and each theory asks one
 * question of the result: whether a win is the best possible, which of two wins is better, and
 * whether a score passes gold.
 */
using Game.Common;
using Game.Settings;
using Tests.Scripts.Solver;
using static Game.Settings.LevelSettings;

namespace Game.Tests.Solver;

/// <summary>What a win is worth to the solver, on levels whose medals ask for more, for less, or that have no score.</summary>
public class SolverLevelTests
{
    /// <summary>
    /// Any kind other than the two named gets the level with scoring disabled; its gold threshold
    /// of 3 stays set, so a test can show that it is ignored.
    /// </summary>
    private static SolverLevel Level(string kind) => new("Scenes/Levels/Test", ["ball"], 0, kind switch
    {
        // Bronze 1, silver 2, gold 3 of a maximum of 5.
        "normal" => new LevelSettings("n", scenePath: "Scenes/Levels/Test", maxScore: 5, bronze: new MedalScore(true, 1), silver: new MedalScore(true, 2), gold: new MedalScore(true, 3)),
        // Gold at most 0, silver at most 1, bronze at most 2.
        "inverted" => new LevelSettings("i", scenePath: "Scenes/Levels/Test", maxScore: 5, bronze: new MedalScore(true, 2), silver: new MedalScore(true, 1), gold: new MedalScore(true, 0)),
        _ => new LevelSettings("d", scenePath: "Scenes/Levels/Test", disableScore: true, gold: new MedalScore(true, 3)),
    });

    /// <summary>
    /// Gold alone is not enough on the normal level: 4 already earns it, but only the maximum of 5
    /// is best.
    /// </summary>
    [Theory]
    [InlineData("normal", LevelMedal.Gold, 5, true)]
    [InlineData("normal", LevelMedal.Gold, 4, false)]
    [InlineData("inverted", LevelMedal.Gold, 0, true)]
    [InlineData("inverted", LevelMedal.Silver, 1, false)]
    [InlineData("no score", LevelMedal.None, 0, true)]
    public void The_search_may_stop_only_at_the_best_win_the_level_allows(string kind, LevelMedal medal, int score, bool best) =>
        Assert.Equal(best, Level(kind).IsBest(medal, score));

    /// <summary>
    /// A positive sign means the first win is better. On the inverted level, bronze with 3 loses to
    /// bronze with 2 because lower scores rank higher there.
    /// </summary>
    [Theory]
    [InlineData("normal", LevelMedal.Gold, 4, LevelMedal.Gold, 3, 1)]
    [InlineData("normal", LevelMedal.Silver, 2, LevelMedal.Gold, 3, -1)]
    [InlineData("inverted", LevelMedal.Silver, 1, LevelMedal.Silver, 1, 0)]
    [InlineData("inverted", LevelMedal.Bronze, 3, LevelMedal.Bronze, 2, -1)]
    public void Wins_compare_by_medal_then_by_score_in_the_levels_direction(string kind, LevelMedal a, int scoreA, LevelMedal b, int scoreB, int sign) =>
        Assert.Equal(sign, Math.Sign(Level(kind).CompareWins(a, scoreA, b, scoreB)));

    /// <summary>
    /// The comparison is strict: with gold at 3, a score of 3 only equals it and 4 beats it.
    /// </summary>
    [Theory]
    [InlineData("normal", 4, true)]
    [InlineData("normal", 3, false)]
    [InlineData("inverted", 0, false)]
    [InlineData("no score", 9, false)]
    public void A_win_beats_gold_when_it_scores_past_the_gold_threshold(string kind, int score, bool beats) =>
        Assert.Equal(beats, Level(kind).BeatsGold(score));
}
