using System.Diagnostics;
using System.Globalization;
using Digsite.Desktop;
using Digsite.Engine;

namespace Digsite.App;

/// <summary>The game without a window: simulates game time as fast as the machine allows and reports on it.</summary>
public static class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    public static int Run(AppOptions options, TextWriter output)
    {
        var scene = SceneSetup.Create(options.Seed, options.Scene);
        var stats = new FrameStats();
        long started = Stopwatch.GetTimestamp();
        long frameStart = started;
        scene.RunSeconds(options.Seconds, FrameTime, s =>
        {
            long now = Stopwatch.GetTimestamp();
            float total = (float)Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            frameStart = now;
            float physics = (float)(s.LastPhysicsSeconds * 1000.0);
            stats.Add(total, total - physics, physics, 0f);
        });
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: simulated {scene.Time.FrameClock:0.00} s of game time ({scene.Time.FrameCount} frames, {scene.Time.StepCount} physics steps) in {wall:0.000} s; {scene.ObjectCount} objects, {scene.ComponentCount} ticking components"));
        if (options.Stats) output.Write(stats.Summary("", string.Create(CultureInfo.InvariantCulture, $"frames: {stats.Count} run, all measured")));
        return 0;
    }
}
