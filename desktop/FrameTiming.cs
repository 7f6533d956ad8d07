using System.Diagnostics;
using System.Globalization;
using System.Text;
using Digsite.Engine;

namespace Digsite.Desktop;

/// <summary>
/// Turns the measured wall time of a frame into the game time to simulate. A long gap (the window was
/// dragged, minimised or lost focus, the machine stalled) runs as one ordinary frame instead of fast-forwarding
/// the game to catch up; a paused or minimised game runs no time at all. Slow frames short of a stall pass
/// through as they are: the scene's own <see cref="SceneTime.MaxFrameTime"/> is the one cap on a frame.
/// </summary>
public static class FramePacer
{
    /// <summary>Frames longer than this are treated as a stall, not as time the player lived through.</summary>
    public const float StallSeconds = 0.25f;

    /// <summary>Game time a stalled frame runs.</summary>
    public const float NominalFrame = 1f / 60f;

    public static float GameTime(double wallSeconds, bool paused, bool minimized)
    {
        if (paused || minimized || !(wallSeconds > 0)) return 0f;
        if (wallSeconds > StallSeconds) return NominalFrame;
        return (float)wallSeconds;
    }
}

/// <summary>
/// Holds the frame rate to a cap by waiting after each frame, so a game whose vsync is not honoured (a
/// virtual screen, some drivers) does not draw as fast as the cores allow. Frames are due on a fixed
/// schedule, so a late wake-up shortens the next wait instead of slowing the rate; a frame that overran
/// starts the schedule afresh rather than hurrying the next ones. The wait is spent in short sleeps, each
/// followed by <c>poll</c>, so the devices are read while the game waits.
/// </summary>
public sealed class FrameCap
{
    /// <summary>The cap when vsync is asked for: vsync holds the display's rate, this catches a vsync that is not honoured.</summary>
    public const int UnsyncedRate = 144;

    private readonly long periodTicks;
    private long due;

    /// <param name="rate">Frames per second; 0 or less runs uncapped.</param>
    public FrameCap(int rate)
    {
        Rate = rate;
        periodTicks = rate > 0 ? Stopwatch.Frequency / rate : 0;
    }

    public int Rate { get; }

    /// <summary>Waits until the next frame is due, calling <paramref name="poll"/> about once a millisecond meanwhile.</summary>
    public void Wait(Action? poll)
    {
        if (periodTicks <= 0) return;
        long now = Stopwatch.GetTimestamp();
        if (due == 0) due = now;
        long slack = Stopwatch.Frequency / 3000; // a third of a millisecond: closer than a sleep can aim
        while (due - now > slack)
        {
            Thread.Sleep(1);
            poll?.Invoke();
            now = Stopwatch.GetTimestamp();
        }
        due = now - due > periodTicks ? now + periodTicks : due + periodTicks;
    }
}

/// <summary>
/// Per-frame timings in milliseconds, summarised as percentiles for <c>--stats</c> and the F3 overlay.
/// Keeps the latest <see cref="Capacity"/> frames, so a long session does not grow without end.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 60 * 60 * 15;

    private readonly float[] frame = new float[Capacity], update = new float[Capacity], physics = new float[Capacity], render = new float[Capacity];
    private int next;

    public int Count { get; private set; }

    /// <summary>The last recorded frame, for the overlay.</summary>
    public (float frame, float update, float physics, float render) Last { get; private set; }

    public void Add(float frameMs, float updateMs, float physicsMs, float renderMs)
    {
        frame[next] = frameMs; update[next] = updateMs; physics[next] = physicsMs; render[next] = renderMs;
        next = (next + 1) % Capacity;
        if (Count < Capacity) Count++;
        Last = (frameMs, updateMs, physicsMs, renderMs);
    }

    /// <summary>The <paramref name="p"/>-th percentile (0 to 100) by nearest rank; 0 with no samples.</summary>
    public static float Percentile(IReadOnlyList<float> samples, float p) => Percentile(samples is float[] a ? a : samples.ToArray(), samples.Count, p);

    private static float Percentile(float[] samples, int count, float p)
    {
        if (count == 0) return 0f;
        var sorted = samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Lines for the console: median, 95th, 99th percentile and maximum of each phase.</summary>
    public string Summary(string counts) => Summary(counts, $"frames: {Count}");

    /// <summary>The same, under a first line of the caller's (what was run, what was left out).</summary>
    public string Summary(string counts, string header)
    {
        var sb = new StringBuilder();
        sb.Append(header).Append('\n');
        Line(sb, "frame", frame);
        Line(sb, "update", update);
        Line(sb, "physics", physics);
        Line(sb, "render", render);
        if (Count > 0)
        {
            float median = Percentile(frame, Count, 50);
            sb.Append(CultureInfo.InvariantCulture, $"fps (median): {(median > 0 ? 1000f / median : 0):0.0}\n");
            SlowFrames(sb);
        }
        sb.Append(counts);
        return sb.ToString();
    }

    /// <summary>Frames slower than this are hitches a player notices (two refreshes missed at 60 Hz).</summary>
    public const float HitchMs = 33f;

    /// <summary>How many frames were hitches, and the first few of them split by phase, to tell what hitched.</summary>
    private void SlowFrames(StringBuilder sb)
    {
        int start = Count < Capacity ? 0 : next, slow = 0;
        double at = 0;
        var first = new StringBuilder();
        for (int k = 0; k < Count; k++)
        {
            int i = (start + k) % Capacity;
            at += frame[i] / 1000.0;
            if (frame[i] <= HitchMs) continue;
            if (++slow <= 4)
                first.Append(CultureInfo.InvariantCulture, $"{(slow > 1 ? "; " : "")}#{k + 1} at {at:0.00} s: {frame[i]:0.0} (update {update[i]:0.0}, physics {physics[i]:0.0}, render {render[i]:0.0})");
        }
        sb.Append(CultureInfo.InvariantCulture, $"frames over {HitchMs:0} ms: {slow}");
        if (slow > 0) sb.Append(": ").Append(first).Append(slow > 4 ? "; ..." : "");
        sb.Append('\n');
    }

    private void Line(StringBuilder sb, string name, float[] s) =>
        sb.Append(CultureInfo.InvariantCulture,
            $"{name,-8} ms  median {Percentile(s, Count, 50),6:0.00}  p95 {Percentile(s, Count, 95),6:0.00}  p99 {Percentile(s, Count, 99),6:0.00}  max {Percentile(s, Count, 100),6:0.00}\n");
}

/// <summary>
/// Keeps sun shadows only while they fit the frame budget: after a stretch of slow frames they are switched
/// off, and back on once frames are fast again (far enough apart that the look does not flicker).
/// </summary>
public sealed class ShadowBudget
{
    public const int Window = 120;
    public const float SlowMs = 15.5f;
    public const float FastMs = 9f;

    private float sum;
    private int count;
    private bool switchedOff;

    public void Add(float frameMs, Rendering.SceneRenderer renderer)
    {
        bool? decision = Decide(frameMs, renderer.Shadows);
        if (decision is bool on) renderer.Shadows = on;
    }

    /// <summary>The new shadow setting when a window of frames completes and calls for a change, else null.</summary>
    public bool? Decide(float frameMs, bool shadowsOn)
    {
        sum += frameMs;
        if (++count < Window) return null;
        float mean = sum / count;
        sum = 0;
        count = 0;
        if (shadowsOn && mean > SlowMs) { switchedOff = true; return false; }
        if (!shadowsOn && switchedOff && mean < FastMs) { switchedOff = false; return true; }
        return null;
    }
}
