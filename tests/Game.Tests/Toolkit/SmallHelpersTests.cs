/*
 * Checks three small helpers, a range test on floats, a rectangle shift and an emptiness test,
 * each through direct calls with fixed values.
 */
using System.Numerics;
using Engine.Ui;
using Kestrelworks.Common;
using Kestrelworks.Common.Container;

namespace Game.Tests.Toolkit;

public class SmallHelpersTests
{
    /// <summary>
    /// Both bounds belong to the range: 10 passes for the pair 0 and 10, while 10.5 and -0.1 fall
    /// just outside.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, true)]
    [InlineData(10f, 0f, 10f, true)]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(10.5f, 0f, 10f, false)]
    [InlineData(-0.1f, 10f, 0f, false)]
    public void A_value_is_in_range_between_two_bounds_in_either_order(float value, float a, float b, bool expected) =>
        Assert.Equal(expected, value.IsInRange(a, b));

    [Fact]
    public void A_rectangle_moves_and_keeps_its_size() =>
        Assert.Equal(new UiRect(3, -1, 4, 5), new UiRect(1, 2, 4, 5).AddPosition(new Vector2(2, -3)));

    [Fact]
    public void Collections_are_empty_when_they_hold_nothing()
    {
        Assert.True(new List<int>().IsEmpty());
        Assert.False(new[] { 1 }.IsEmpty());
    }
}
