/*
 * Checks how CommandLine.Parse turns --size into a ScreenSize, from the default through the
 * accepted range to the refusals. Only parsing is exercised, so no window opens and no game
 * starts.
 */
using Engine.Core;
using Engine.Raylib;
using Rollway;

namespace App.Tests;

/// <summary>The executable's --size WxH: the screen of headless runs and the window's first size.</summary>
public class SizeOptionTests
{
    [Fact]
    public void Without_the_option_the_screen_is_the_window_s_default()
    {
        // The expected size is read from the backend's own options, so a changed default needs no
        // edit here.
        var window = new RaylibBackendOptions();
        Assert.Equal(new ScreenSize(window.width, window.height), CommandLine.Parse(["--headless"]).size);
    }

    [Theory]
    [InlineData("800x600", 800, 600)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("320x240", 320, 240)]
    [InlineData("16384x16384", 16384, 16384)]
    [InlineData("720x1280", 720, 1280)]
    public void A_size_in_range_is_taken_as_width_by_height(string value, int width, int height) =>
        Assert.Equal(new ScreenSize(width, height), CommandLine.Parse(["--headless", "--size", value]).size);

    /// <summary>
    /// 319x240, 320x239 and 16385x720 each miss a bound by one pixel. 99999999999 does not fit a
    /// 32-bit integer and must still give the range message, not an overflow error.
    /// </summary>
    [Theory]
    [InlineData("800")]
    [InlineData("800x")]
    [InlineData("x600")]
    [InlineData("800x600x2")]
    [InlineData("-800x600")]
    [InlineData("+800x600")]
    [InlineData("800 x 600")]
    [InlineData("0x0")]
    [InlineData("319x240")]
    [InlineData("320x239")]
    [InlineData("16385x720")]
    [InlineData("1280x99999999999")]
    [InlineData("widexhigh")]
    [InlineData("")]
    public void A_bad_size_is_refused_in_one_line_naming_the_value_and_the_range(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--size", value]));
        Assert.Equal($"--size needs WIDTHxHEIGHT in pixels, from 320x240 to 16384x16384, not \"{value}\"", e.Message);
    }

    [Fact]
    public void The_option_without_a_value_is_refused()
    {
        // Here --size ends the arguments, so there is no value to quote; an empty string is a
        // value and gets the range message instead.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--headless", "--size"]));
        Assert.Equal("Option --size needs a value", e.Message);
    }
}
