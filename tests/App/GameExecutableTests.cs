/*
 * Tests the built program from outside, through its exit code, its two output streams and the
 * screenshot it writes. Run starts a child with a chosen display setting and waits for it; the
 * window test wraps the game in xvfb-run so that it has a screen to draw on. Its picture is loaded
 * by Screenshot, which answers questions about regions of pixels instead of comparing with a
 * stored image. That leaves room for small drawing differences while still catching a blank frame,
 * missing text or a mirrored axis.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Digsite.Tests.App;

/// <summary>
/// Runs the real executable: the window under a virtual screen (xvfb-run, which .ci/run installs), the
/// headless mode, and the error paths a player meets on the command line.
/// </summary>
public class GameExecutableTests
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "digsite.dll");

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// Runs a program to its end and returns what it left. By default the child inherits the
    /// display of the test run; withoutDisplay takes it away, and display replaces it with the
    /// given one.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string program, IEnumerable<string> args, bool withoutDisplay = false, string? display = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withoutDisplay || display is not null)
        {
            // Both variables go, even when a display is given: with WAYLAND_DISPLAY left in place,
            // a window could be opened there instead of on the X display under test.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, because a child blocked on a full pipe would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Kills the children too: ending xvfb-run alone could leave its virtual screen and the
            // game running.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Returns the first match on the PATH, split at the colons used on Unix. Without one the test
    /// fails instead of being skipped; the return after Assert.Fail is there only for the compiler.
    /// </summary>
    private static string XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        Assert.Fail("xvfb-run is missing: install the xvfb package (.ci/run does) to run the window test");
        return "";
    }

    [Fact]
    public void WindowUnderAVirtualScreenDrawsTheSceneTheHudAndTheAxesTheRightWayRound()
    {
        // A fresh name for each run, so an old picture can't be mistaken for this one's.
        string png = Path.Combine(Path.GetTempPath(), $"digsite-test-{Guid.NewGuid():N}.png");
        try
        {
            // The option -a lets xvfb-run pick a free display number, and -s passes the screen
            // size on to the server. That size equals the default window, which the check of the
            // picture's size relies on.
            var (code, _, stderr) = Run(XvfbRun(), ["-a", "-s", "-screen 0 1280x720x24", Dotnet, Game, "--frames", "30", "--screenshot", png, "--stats"]);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.True(File.Exists(png), "no screenshot written");
            var shot = Screenshot.Load(png);
            Assert.Equal((1280, 720), (shot.Width, shot.Height));

            // Not blank: the picture has plenty of different colours and real contrast.
            Assert.True(shot.DistinctColours(0, 0, 1280, 720) > 200, "the frame is (nearly) one flat colour");

            // The title in the top-left corner: light glyph pixels with their dark outline.
            var (light, dark) = shot.TextPixels(0, 0, 420, 110);
            Assert.True(light > 300 && dark > 150, $"no text in the HUD corner ({light} light, {dark} dark pixels)");

            // The axis marker (lower-left, drawn by the 3D pipeline): with the camera looking along +z,
            // red (+x) lies right of the white centre and blue (+z, into the screen) above it.
            var white = shot.Centroid(0, 400, 400, 320, c => c.R > 245 && c.G > 245 && c.B > 245);
            var red = shot.Centroid(0, 400, 400, 320, c => c.R > 240 && c.G < 20 && c.B < 20);
            var blue = shot.Centroid(0, 400, 400, 320, c => c.B > 240 && c.R < 20 && c.G < 20);
            Assert.True(red.X > white.X + 20, $"+x drawn to the left: red at {red}, centre at {white}");
            // Picture rows count downwards, so above the centre means a smaller Y. The margin of
            // 20 pixels keeps an axis that is drawn almost on the centre from passing.
            Assert.True(blue.Y < white.Y - 20, $"+z not into the screen: blue at {blue}, centre at {white}");
        }
        finally
        {
            File.Delete(png);
        }
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndPointsAtHeadless()
    {
        var (code, stdout, stderr) = Run(Dotnet, [Game, "--frames", "1"], withoutDisplay: true);
        Assert.NotEqual(0, code);
        // The two streams are joined, so the message may come on either, but together they may
        // hold just one line.
        var lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_named_in_one_line_instead_of_a_long_silence()
    {
        // The same display name goes to the child and into the expected message. The listener
        // stays up until the finally block, so the child meets a server that keeps silent and not
        // a closed one.
        var (display, listener) = Digsite.Tests.Desktop.DisplayCheckTests.Start(Digsite.Tests.Desktop.DisplayCheckTests.Server.Silent);
        try
        {
            var (code, stdout, stderr) = Run(Dotnet, [Game, "--frames", "1"], display: display);
            // Code 3 sets a display that doesn't answer apart from a bad command line, which ends
            // with 2.
            Assert.Equal(3, code);
            var lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var line = Assert.Single(lines);
            Assert.Contains($"the display '{display}' does not answer", line);
            Assert.Contains("--headless", line);
        }
        finally { listener?.Stop(); }
    }

    [Fact]
    public void BadOptionExitsWithCodeTwoNamingItAndTheUsage()
    {
        // Needs no virtual screen: the bad option ends the program before a window is opened.
        var (code, _, stderr) = Run(Dotnet, [Game, "--window", "big"]);
        Assert.Equal(2, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("--window", lines[0]);
        Assert.StartsWith("usage: digsite", lines[1]);
    }

    [Fact]
    public void HeadlessRunSimulatesTheAskedTimeWithoutAWindow()
    {
        var (code, stdout, stderr) = Run(Dotnet, [Game, "--headless", "--seconds", "2", "--stats"], withoutDisplay: true);
        Assert.True(code == 0, stderr);
        // Two seconds give 120 frames at 60 per second and 100 physics steps, so a step is 0.02 s
        // and some frames run without one.
        Assert.Contains("simulated 2.00 s of game time (120 frames, 100 physics steps)", stdout);
        Assert.Contains("physics", stdout);
    }
}

/// <summary>A PNG read back into colours, with the few measurements the window test needs.</summary>
internal sealed unsafe class Screenshot
{
    /// <summary>
    /// Stored row by row from the top left: the pixel at (x, y) has index y * Width + x.
    /// </summary>
    private readonly Raylib_cs.Color[] pixels;
    public int Width { get; }
    public int Height { get; }

    private Screenshot(Raylib_cs.Color[] pixels, int width, int height) => (this.pixels, Width, Height) = (pixels, width, height);

    public static Screenshot Load(string path)
    {
        // Keeps raylib's information lines about the loaded file out of the test output. The level
        // holds for the whole process.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            // LoadImage reports an unreadable file by returning an empty image, not by throwing.
            Assert.True(image.Width > 0, $"cannot read {path}");
            // The colours lie in native memory, so they are copied to a managed array before being
            // freed. They are a separate allocation from the image and need their own unload call.
            var colours = Raylib.LoadImageColors(image);
            var copy = new Span<Raylib_cs.Color>(colours, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colours);
            return new Screenshot(copy, image.Width, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Cuts the rectangle off at the right and bottom edges, but not at the left and top, so x0 and
    /// y0 must not be negative. In a picture 720 high, y0 = 400 and h = 320 cover rows 400 to 719.
    /// </summary>
    private IEnumerable<Raylib_cs.Color> Region(int x0, int y0, int w, int h)
    {
        for (int y = y0; y < Math.Min(Height, y0 + h); y++)
            for (int x = x0; x < Math.Min(Width, x0 + w); x++)
                yield return pixels[y * Width + x];
    }

    public int DistinctColours(int x, int y, int w, int h) => Region(x, y, w, h).Select(c => (c.R, c.G, c.B)).Distinct().Count();

    public (int light, int dark) TextPixels(int x, int y, int w, int h)
    {
        int light = 0, dark = 0;
        foreach (var c in Region(x, y, w, h))
        {
            // All three channels have to be high, or all low, so strong colours and mid greys
            // count as neither: (255, 0, 0) is skipped.
            if (c.R > 225 && c.G > 225 && c.B > 225) light++;
            else if (c.R < 70 && c.G < 70 && c.B < 70) dark++;
        }
        return (light, dark);
    }

    /// <summary>
    /// Averages the positions of the matching pixels, in coordinates of the whole picture and not
    /// of the region, so results from different regions can be compared.
    /// </summary>
    public Vector2 Centroid(int x0, int y0, int w, int h, Func<Raylib_cs.Color, bool> match)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = y0; y < Math.Min(Height, y0 + h); y++)
            for (int x = x0; x < Math.Min(Width, x0 + w); x++)
                if (match(pixels[y * Width + x])) { sx += x; sy += y; n++; }
        // Asks for more than 20 pixels, so a few stray ones can't pose as the marker and the
        // division below never meets zero.
        Assert.True(n > 20, "marker colour not found in the corner");
        return new Vector2((float)(sx / n), (float)(sy / n));
    }
}
