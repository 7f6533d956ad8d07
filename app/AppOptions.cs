using System.Globalization;
using Digsite.Desktop;

namespace Digsite.App;

/// <summary>The command line of the game, parsed. Every option is optional; the defaults open a 1280 x 720 window.</summary>
public sealed record AppOptions
{
    public const string Usage =
        "usage: digsite [--window WxH] [--fullscreen] [--seed N] [--scene level|rocks|stress] [--frames N] [--screenshot FILE] [--stats] [--autoplay] [--headless --seconds S]"
        + " [--chars N] [--field WxH] [--dig]";

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>The scene to play: the first level, or a test scene by name (<see cref="SceneSetup.Scenes"/>).</summary>
    public string Scene { get; init; } = SceneSetup.Level;

    /// <summary>Run this many frames, then exit (automation and measurements); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public bool Headless { get; init; }

    /// <summary>The bot plays, through the same input a person gives: a demo in the window, a whole game headless.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Game time simulated by a headless run.</summary>
    public float Seconds { get; init; } = 10f;
    public bool Help { get; init; }

    // The measuring scene: a crowd of this many characters on a sand field of this size, optionally digging.
    public bool StressScene => Scene == SceneSetup.Stress;
    public int Characters { get; init; } = 30;
    public int FieldColumns { get; init; } = 100;
    public int FieldRows { get; init; } = 100;
    public bool Dig { get; init; }

    /// <summary>The first level with <see cref="Characters"/> walking in front of the start (<c>--chars</c> without the stress scene).</summary>
    public bool CrowdOnLevel { get; init; }

    /// <summary>What the window needs to know of these options.</summary>
    public DesktopOptions Window => new()
    {
        Width = Width, Height = Height, Fullscreen = Fullscreen, Frames = Frames, Screenshot = Screenshot, Stats = Stats,
    };

    /// <summary>
    /// Parses the arguments. On failure <paramref name="error"/> is one line that names the offending option.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        bool secondsGiven = false, stressGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--window":
                {
                    var v = Value();
                    if (v is null || !TryParseSize(v, out int w, out int h))
                        return Fail(out error, $"--window needs a size like 1280x720 (from 320x240 up to 7680x7680), got '{v ?? ""}'");
                    options = options with { Width = w, Height = h };
                    break;
                }
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--seed":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs a whole number, got '{v ?? ""}'");
                    options = options with { Seed = seed };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (v is null || !SceneSetup.IsScene(v))
                        return Fail(out error, $"--scene needs one of {string.Join(", ", SceneSetup.Scenes.Select(x => x.name))}, got '{v ?? ""}'");
                    options = options with { Scene = v };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--frames needs a count of at least 1, got '{v ?? ""}'");
                    options = options with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--screenshot needs a file name, e.g. shot.png");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, $"--screenshot writes PNG files only, got '{v}'");
                    options = options with { Screenshot = v };
                    break;
                }
                case "--stats":
                    options = options with { Stats = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--seconds":
                {
                    var v = Value();
                    if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0) || s > 86400)
                        return Fail(out error, $"--seconds needs a positive number of seconds, got '{v ?? ""}'");
                    options = options with { Seconds = s };
                    secondsGiven = true;
                    break;
                }
                case "--chars":
                {
                    var v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 500)
                        return Fail(out error, $"--chars needs a count from 0 to 500, got '{v ?? ""}'");
                    options = options with { Characters = n, CrowdOnLevel = true };
                    break;
                }
                case "--field":
                {
                    var v = Value();
                    var parts = (v ?? "").ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w is < 4 or > 400 || h is < 4 or > 400)
                        return Fail(out error, $"--field needs a size in blocks like 100x100 (from 4x4 up to 400x400), got '{v ?? ""}'");
                    options = options with { FieldColumns = w, FieldRows = h };
                    stressGiven = true;
                    break;
                }
                case "--dig":
                    options = options with { Dig = true };
                    stressGiven = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        if (stressGiven && !options.StressScene) return Fail(out error, "--field and --dig only work with --scene stress");
        if (secondsGiven && !options.Headless) return Fail(out error, "--seconds only works with --headless");
        if (options.Headless && options.Screenshot is not null) return Fail(out error, "--screenshot needs a window; it cannot be used with --headless");
        if (options.Headless && options.Frames is not null) return Fail(out error, "--frames needs a window; use --seconds with --headless");
        return true;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 7680;
    }
}
