using System.Globalization;
using System.Text;

namespace Digsite.Desktop;

/// <summary>
/// Turns the measured wall time of a frame into the game time to simulate. A long gap (the window was
/// dragged, minimised or lost focus, the machine stalled) runs as one ordinary frame instead of fast-forwarding
/// the game to catch up; a paused or minimised game runs no time at all.
/// </summary>
public static class FramePacer
{
    /// <summary>Frames longer than this are treated as a stall, not as time the player lived through.</summary>
    public const float StallSeconds = 0.25f;

    /// <summary>Game time a stalled frame runs.</summary>
    public const float NominalFrame = 1f / 60f;

    /// <summary>The slowest pace the game follows in real time; slower machines see slow motion.</summary>
    public const float MaxFrame = 0.1f;

    public static float GameTime(double wallSeconds, bool paused, bool minimized)
    {
        if (paused || minimized || !(wallSeconds > 0)) return 0f;
        if (wallSeconds > StallSeconds) return NominalFrame;
        return (float)Math.Min(wallSeconds, MaxFrame);
    }
}

/// <summary>Per-frame timings in milliseconds, summarised as percentiles for <c>--stats</c> and the F3 overlay.</summary>
public sealed class FrameStats
{
    private readonly List<float> frame = new(), update = new(), physics = new(), render = new();

    public int Count => frame.Count;

    /// <summary>The last recorded frame, for the overlay.</summary>
    public (float frame, float update, float physics, float render) Last { get; private set; }

    public void Add(float frameMs, float updateMs, float physicsMs, float renderMs)
    {
        frame.Add(frameMs); update.Add(updateMs); physics.Add(physicsMs); render.Add(renderMs);
        Last = (frameMs, updateMs, physicsMs, renderMs);
    }

    /// <summary>The <paramref name="p"/>-th percentile (0 to 100) by nearest rank; 0 with no samples.</summary>
    public static float Percentile(List<float> samples, float p)
    {
        if (samples.Count == 0) return 0f;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Lines for the console: median, 95th, 99th percentile and maximum of each phase.</summary>
    public string Summary(string counts)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"frames: {Count}\n");
        Line(sb, "frame", frame);
        Line(sb, "update", update);
        Line(sb, "physics", physics);
        Line(sb, "render", render);
        if (frame.Count > 0)
        {
            float median = Percentile(frame, 50);
            sb.Append(CultureInfo.InvariantCulture, $"fps (median): {(median > 0 ? 1000f / median : 0):0.0}\n");
        }
        sb.Append(counts);
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string name, List<float> s) =>
        sb.Append(CultureInfo.InvariantCulture,
            $"{name,-8} ms  median {Percentile(s, 50),6:0.00}  p95 {Percentile(s, 95),6:0.00}  p99 {Percentile(s, 99),6:0.00}  max {Percentile(s, 100),6:0.00}\n");
}
