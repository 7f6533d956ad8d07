using Digsite.App;

namespace Digsite.Tests.App;

public class DesktopOptionsTests
{
    [Fact]
    public void DefaultsOpenA1280By720Window()
    {
        Assert.True(AppOptions.TryParse([], out var o, out _));
        Assert.Equal((1280, 720, 1), (o.Width, o.Height, o.Seed));
        Assert.Null(o.Frames);
        Assert.Equal("level", o.Scene);
        Assert.False(o.Headless);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        Assert.True(AppOptions.TryParse(
            ["--window", "1600x900", "--fullscreen", "--seed", "-7", "--frames", "600", "--screenshot", "out/a.png", "--stats", "--scene", "rocks"],
            out var o, out var error), error);
        Assert.Equal((1600, 900, -7, 600, "out/a.png", "rocks"), (o.Width, o.Height, o.Seed, o.Frames!.Value, o.Screenshot!, o.Scene));
        Assert.True(o.Fullscreen && o.Stats);

        Assert.True(AppOptions.TryParse(["--headless", "--seconds", "2.5"], out var h, out error), error);
        Assert.True(h.Headless);
        Assert.Equal(2.5f, h.Seconds);
    }

    [Theory]
    [InlineData("--windw", "--windw")]
    [InlineData("--window", "--window")]
    [InlineData("--window 1280", "--window")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--window 1280x-720", "--window")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames --stats", "--frames")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--seconds 5", "--seconds")]
    [InlineData("--headless --seconds -1", "--seconds")]
    [InlineData("--headless --seconds NaN", "--seconds")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--headless --frames 3", "--frames")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene moon", "moon")]
    [InlineData("--scene Rocks", "--scene")]
    [InlineData("stray", "stray")]
    public void BadOptionsAreNamedInOneLine(string args, string named)
    {
        Assert.False(AppOptions.TryParse(args.Split(' '), out _, out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
    }
}
