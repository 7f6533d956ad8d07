/*
 * Plays bot games in child processes and compares the state hash printed by each. Start launches a
 * run and returns at once, Finish waits for it and collects its text, and Hash picks the hash line
 * out of that text. Splitting start from finish lets a test have several games running at the same
 * time. Equal hashes are the evidence that two runs ended in the same state, and one run with
 * another seed shows that the hash does react to the game played.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Digsite.Tests.App;

/// <summary>
/// Headless bot games of the real executable, each in its own process: a replay has to match across
/// processes, not just within one, since some orders (hash seeds) are drawn anew for every process.
/// </summary>
public class AutoplayRunTests
{
    /// <summary>
    /// An absolute path, needed because the child is started in the temp directory, where a
    /// relative one would not be found.
    /// </summary>
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "digsite.dll");

    /// <summary>
    /// The dotnet command line sets DOTNET_HOST_PATH to its own host, so the child runs on the same
    /// installation as the tests. When it is unset or empty, dotnet is looked up on the PATH.
    /// </summary>
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// The invariant culture writes 2.5 with a point on machines whose locale would use a comma.
    /// </summary>
    private static Process Start(int seed, float seconds) =>
        Start(Dotnet, [Game, "--headless", "--autoplay", "--seed", seed.ToString(), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)], withoutDisplay: true);

    private static Process Start(string program, IEnumerable<string> args, bool withoutDisplay)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withoutDisplay) psi.Environment.Remove("DISPLAY");
        return Process.Start(psi)!;
    }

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

    /// <summary>
    /// Both streams are read while the process runs: a child that fills a pipe nobody empties would
    /// block and never exit. After three minutes the entire tree is killed, since under xvfb-run
    /// the game is a child of the process held here.
    /// </summary>
    private static (int code, string stdout, string stderr) Finish(Process p)
    {
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the headless bot game did not finish");
            }
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
    }

    /// <summary>
    /// Throws when there is no hash line, so two runs that both failed to print one cannot pass as
    /// equal.
    /// </summary>
    private static string Hash(string stdout) =>
        Regex.Match(stdout, "^state hash: ([0-9a-f]{16})$", RegexOptions.Multiline) is { Success: true } m
            ? m.Groups[1].Value
            : throw new Xunit.Sdk.XunitException($"no state hash line in:\n{stdout}");

    [Fact]
    public void A_seed_replays_the_same_bot_game_through_its_first_fight_in_every_process_and_another_seed_plays_another()
    {
        // Past the first wave: bodies falling on one another are where a solver's order shows.
        const float seconds = 370;
        // The three games are started before the first is waited for, so they overlap instead of
        // adding up their times.
        var runs = new[] { Start(1, seconds), Start(1, seconds), Start(2, seconds) };
        var (code, first, errors) = Finish(runs[0]);
        var again = Finish(runs[1]).stdout;
        var other = Finish(runs[2]).stdout;

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Matches(@"(?m)^ +\d+\.\d s  first construction opened \(", first);
        Assert.Matches(@"(?m)^ +\d+\.\d s  wave 1 cleared$", first);
        Assert.Contains("summary: 370.0 s played;", first);
        Assert.Equal(Hash(first), Hash(again));
        Assert.NotEqual(Hash(first), Hash(other));
    }

    [Fact]
    public void The_window_and_a_headless_run_play_the_same_bot_game_frame_for_frame()
    {
        // 300 counted frames of 1/60 s in the window are the 5 s of the headless run, whatever the frame rate.
        var window = Start(XvfbRun(), ["-a", "-s", "-screen 0 1280x720x24", Dotnet, Game, "--autoplay", "--frames", "300"], withoutDisplay: false);
        // The window run gets no --seed and so uses the default, 1; the seed here has to stay
        // equal to that default.
        var headless = Start(1, 5);
        var (code, shown, _) = Finish(window);
        var played = Finish(headless).stdout;
        Assert.Equal(0, code);
        Assert.Contains("summary: 5.0 s played;", shown);
        Assert.Equal(Hash(played), Hash(shown));
    }
}
