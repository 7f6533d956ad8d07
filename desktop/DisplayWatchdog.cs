using System.Diagnostics;

namespace Digsite.Desktop;

/// <summary>
/// Says so when the window stops getting frames: a display server that stops answering blocks the game
/// inside the window library, where the game itself can say nothing. A timer on another thread notices
/// that the main loop has not checked in for <see cref="Silence"/> and writes one line, and one more if
/// frames come back. A minimised window is left alone, since it rightly waits for the display.
/// </summary>
public sealed class DisplayWatchdog : IDisposable
{
    public static readonly TimeSpan Silence = TimeSpan.FromSeconds(4.5);

    private readonly Timer timer;
    private readonly TextWriter output;
    private long lastBeat = Stopwatch.GetTimestamp();
    private volatile bool resting, warned;

    public DisplayWatchdog(TextWriter output)
    {
        this.output = output;
        timer = new Timer(_ => Check(), null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.5));
    }

    /// <summary>The loop is alive; <paramref name="minimised"/> says a long wait from now on is expected.</summary>
    public void Beat(bool minimised = false)
    {
        Volatile.Write(ref lastBeat, Stopwatch.GetTimestamp());
        resting = minimised;
    }

    private void Check()
    {
        var quiet = Stopwatch.GetElapsedTime(Volatile.Read(ref lastBeat));
        if (!warned && !resting && quiet > Silence)
        {
            warned = true;
            output.WriteLine($"digsite: the display stopped answering: no frame for {quiet.TotalSeconds:0} s (is its X server stopped or hung?); waiting for it");
        }
        else if (warned && quiet < TimeSpan.FromSeconds(1))
        {
            warned = false;
            output.WriteLine("digsite: the display answers again");
        }
    }

    public void Dispose() => timer.Dispose();
}
