/*
 * Checks the list of seconds that CommandLine.Parse makes of --shots; no game is launched.
 */
using Rollway;

namespace App.Tests;

/// <summary>The executable's --shots T1,T2: pictures of a replayed run at moments after the launch.</summary>
public class ShotsOptionTests
{
    [Theory]
    [InlineData("1.5", new[] { 1.5f })]
    [InlineData("0,2.25,4", new[] { 0f, 2.25f, 4f })]
    public void Seconds_separated_by_commas_are_taken_in_order(string value, float[] times) =>
        Assert.Equal(times, CommandLine.Parse(["--replay", "x.testdata.json", "--shots", value]).shots);

    [Theory]
    [InlineData("")]
    [InlineData("1.5,")]
    [InlineData("-1")]
    [InlineData("1,5 s")]
    [InlineData("soon")]
    public void A_bad_list_is_refused_in_one_line_naming_the_value(string value)
    {
        // One bad piece refuses the whole list: "1,5 s" fails though its 1 is a number, and the
        // message quotes the full value.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--shots", value]));
        Assert.Equal($"--shots needs seconds after the launch separated by commas, such as 1.5,2.25, not \"{value}\"", e.Message);
    }

    /// <summary>
    /// Leaving the option out must give an empty sequence rather than null, since Assert.Empty
    /// fails on null.
    /// </summary>
    [Fact]
    public void Without_the_option_no_moment_is_asked() => Assert.Empty(CommandLine.Parse(["--headless"]).shots);
}
