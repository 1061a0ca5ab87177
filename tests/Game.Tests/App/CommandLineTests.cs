/*
 * Checks CommandLine.Parse on its own, with argument arrays in and either an options object or a
 * CommandLineException out.
 */
using Kavel.App;

namespace Kavel.Game.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// The expected text is only a fragment of the message, so wording around it may change, but
    /// the option names or accepted values must stay in it. Zero and negative numbers are refused
    /// as well as conflicting pairs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "Splash", "--level", "Level_A1" }, "--scene and --level")]
    [InlineData(new[] { "--headless", "--screenshot", "/tmp/a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--input", "a.txt", "--record", "b.txt" }, "--input and --record")]
    [InlineData(new[] { "--fps", "0" }, "--fps")]
    [InlineData(new[] { "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--edition", "console" }, "desktop, mobile or web")]
    public void ContradictoryOrBadOptions_AreRefused_WithAMessageNamingThem(string[] args, string expected)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Both "--fps 144" and "--fps=30" parse. Without the option, Fps reads 60 and only FpsGiven
    /// tells that default from a typed 60.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--fps", "144" }, true, 144.0)]
    [InlineData(new[] { "--fps=30", "--screenshot", "/tmp/a.png" }, true, 30.0)]
    [InlineData(new[] { "--screenshot", "/tmp/a.png" }, false, 60.0)]
    public void FpsIsTakenWithOrWithoutAWindow(string[] args, bool given, double fps)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(given, options.FpsGiven);
        Assert.Equal(fps, options.Fps);
    }
}
