namespace Digsite.Desktop;

/// <summary>How the window runs: its size, and for automation a frame count, a screenshot and statistics.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>Run this many frames, then exit (automation and measurements); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file written from the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Shows the timings live and prints their summary at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>
    /// Null: vsync at the display's rate, and at most <see cref="FrameCap.UnsyncedRate"/> frames a second
    /// where vsync is not honoured. A number: no vsync, at most that many frames a second; 0: no cap at all.
    /// </summary>
    public int? FrameRate { get; init; }
}
