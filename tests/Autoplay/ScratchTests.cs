/*
 * Prints how the bot's game with seed 1 goes, its task, position and tally at each step, and
 * asserts nothing.
 */
using Digsite.Engine;
using Digsite.Game.Core;
using Xunit.Abstractions;

namespace Digsite.Tests.Autoplay;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var log = new LogCapture();
        var g = new BotGame(1);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Each step plays 5 s of game time, so the 24 lines cover 120 s, while the stopwatch
        // measures the real time spent.
        for (int s = 0; s < 24; s++)
        {
            g.Play(5);
            var p = g.Scene.FindWithTag("Player")!.Transform.Position;
            output.WriteLine($"{g.Scene.Time.FrameClock:0} s task {g.Bot.Task} at ({p.X:0.0},{p.Z:0.0}) {GameTally.Read(g.Scene)}");
        }
        output.WriteLine($"wall {sw.Elapsed.TotalSeconds:0.00}");
        foreach (var m in g.Log.Reached) output.WriteLine(m.ToString());
        output.WriteLine(g.Log.Summary());
        output.WriteLine(StateHash.Line(g.Scene));
        foreach (var e in log.Entries) output.WriteLine(e.ToString());
    }
}
