/*
 * Steps a seeded scene through fixed-length frames with no wait between them, collects each
 * frame's wall time in a FrameStats, then writes a totals line and, if asked, the percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using Digsite.Engine;

namespace Digsite.Desktop;

/// <summary>The game without a window: simulates game time as fast as the machine allows and reports on it.</summary>
public static class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    public static int Run(DesktopOptions options, TextWriter output)
    {
        var scene = SceneSetup.Create(options.Seed);
        var stats = new FrameStats();
        // Rounds a part frame up (0.51 s is 30.6 frames, so 31 run); the small subtraction keeps
        // float error just above a whole count from adding a frame.
        int frames = (int)MathF.Ceiling(options.Seconds / FrameTime - 1e-4f);
        // Started after the scene is built, so the reported wall time leaves setup out.
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            scene.Frame(FrameTime);
            float total = (float)Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            float physics = (float)(scene.LastPhysicsSeconds * 1000.0);
            // Update is what remains after physics, and render is zero because nothing is drawn.
            stats.Add(total, total - physics, physics, 0f);
        }
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: simulated {scene.Time.FrameClock:0.00} s of game time ({scene.Time.FrameCount} frames, {scene.Time.StepCount} physics steps) in {wall:0.000} s; {scene.ObjectCount} objects, {scene.ComponentCount} ticking components"));
        if (options.Stats) output.Write(stats.Summary(""));
        return 0;
    }
}
