/*
 * Turns the command line into one immutable record that the program reads to choose between a
 * headless run and a window. EarlyExit is the entry: it calls TryParse and converts the result
 * into an exit code or into leave to run. TryParse walks the arguments once, replacing the record
 * for each accepted option, and only then checks the rules that involve several options, so their
 * order on the command line does not matter. Limits stand in the parse checks, in the error
 * messages and in the help lines, so a changed limit has to be changed in all three.
 */
using System.Globalization;
using Digsite.Desktop;

namespace Digsite.App;

/// <summary>The command line of the game, parsed. Every option is optional; the defaults open a 1280 x 720 window.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Printed under every error and at the head of the help. It is written by hand: a new option
    /// needs an entry here, one in HelpLines and a case in TryParse, and a new scene name has to be
    /// added here too, while HelpLines takes the names from SceneSetup.Scenes.
    /// </summary>
    public const string Usage =
        "usage: digsite [--window WxH] [--fullscreen] [--fps N] [--seed N] [--scene level|rocks|stress] [--frames N] [--start-at S] [--screenshot FILE.png] [--stats] [--autoplay] [--headless --seconds S [--checkpoints S]]"
        + " [--chars N] [--field WxH] [--dig]  (--help explains them)";

    /// <summary>
    /// 24 hours of 3600 seconds, the upper bound of --start-at, --seconds and --checkpoints.
    /// Comparing against it also turns away "Infinity", which float.TryParse accepts as a number.
    /// </summary>
    public const float MaxSeconds = 86400f;

    /// <summary>Every option with what it means and its default, as <c>--help</c> prints them.</summary>
    public static readonly (string option, string meaning)[] HelpLines =
    [
        ("--window WxH", $"window size, from {DesktopGame.MinWidth}x{DesktopGame.MinHeight} up to 7680x7680; larger than the screen opens at the screen's size (default 1280x720; the window is resizable)"),
        ("--fullscreen", "start fullscreen; F11 switches (default: a window)"),
        ("--fps N", $"at most N frames a second, without vsync; 0 for no cap (default: vsync at the display's rate, at most {FrameCap.UnsyncedRate} where vsync is not honoured)"),
        ("--seed N", "seed of the game's random numbers, a whole number (default 1)"),
        ("--scene NAME", $"the scene to play: {string.Join(" or ", SceneSetup.Scenes.Select(x => x.name))} (default {SceneSetup.Level}, the first level)"),
        ("--frames N", "run N frames, then exit (default: run until the window closes)"),
        ("--start-at S", "simulate the first S seconds of game time without drawing, as fast as the machine allows, then open the window there; --frames, --screenshot and --stats count from that moment (e.g. --autoplay --start-at 650 to watch or measure the first wave; default 0)"),
        ("--screenshot FILE.png", "save the last frame as a PNG file; needs --frames (default: none)"),
        ("--stats", "print frame, update, physics and render times and object counts at exit (default: off; F3 shows them live)"),
        ("--autoplay", "the bot plays, through the same input a person gives: a demo in the window, a whole game headless (default: off, you play)"),
        ("--headless", "no window: simulate game time as fast as possible and print the milestones, a summary and the state hash (default: off)"),
        ("--seconds S", $"game time a --headless run simulates, more than 0 and at most {MaxSeconds:0} (default 10)"),
        ("--checkpoints S", "with --headless: every S seconds of game time print the speed, the managed memory after a full collection and the scene's counts, and compare the first and last at the end (a soak: --headless --autoplay --seconds 3600 --checkpoints 600; default: none)"),
        ("--chars N", "characters walking on the stress scene, or in front of the start on the level, from 0 to 500 (default 30, on the stress scene only)"),
        ("--field WxH", "the stress scene's sand field in blocks, from 4x4 up to 400x400 (default 100x100)"),
        ("--dig", "the stress scene's characters dig as they walk (default: off)"),
        ("--help", "print this and exit"),
    ];

    /// <summary>
    /// The initialisers do not check ranges; TryParse does. Code that builds the record directly,
    /// as SceneSetup.Create does from a seed, must pass values in range itself.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>The scene to play: the first level, or a test scene by name (<see cref="SceneSetup.Scenes"/>).</summary>
    public string Scene { get; init; } = SceneSetup.Level;

    /// <summary>Run this many frames, then exit (automation and measurements); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Null saves nothing. After a successful TryParse a name here implies that Frames is set as
    /// well.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>Game seconds simulated before the window opens (0: the window shows the game from its start).</summary>
    public float StartAt { get; init; }
    public bool Stats { get; init; }
    /// <summary>
    /// Decides which path the program takes, and makes TryParse refuse the options listed in
    /// WindowOptions.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>Frame cap; null: vsync (see <see cref="DesktopOptions.FrameRate"/>).</summary>
    public int? FrameRate { get; init; }

    /// <summary>The bot plays, through the same input a person gives: a demo in the window, a whole game headless.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Game time simulated by a headless run.</summary>
    public float Seconds { get; init; } = 10f;

    /// <summary>Game seconds between the checkpoints of a headless run; null prints none.</summary>
    public float? Checkpoints { get; init; }
    /// <summary>
    /// Only recorded while parsing, which goes on to the end: "--help --bogus" is therefore
    /// reported as an error with exit code 2, and no help is printed.
    /// </summary>
    public bool Help { get; init; }

    // The measuring scene: a crowd of this many characters on a sand field of this size, optionally digging.
    public bool StressScene => Scene == SceneSetup.Stress;
    /// <summary>
    /// The default of 30 reaches the stress scene only; the first level gets its crowd when
    /// CrowdOnLevel is set and this is above 0.
    /// </summary>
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
        FrameRate = FrameRate,
    };

    /// <summary>The full help: the usage line, then one line per option.</summary>
    public static string HelpText()
    {
        // The column is as wide as the longest option plus two spaces: "--screenshot FILE.png" has
        // 21 characters, so the width is 23, and with the indent of 2 each meaning starts after 25
        // characters.
        int width = HelpLines.Max(h => h.option.Length) + 2;
        var lines = HelpLines.Select(h => "  " + h.option.PadRight(width) + h.meaning);
        // The text ends with its own line break, so it is written with Write and not WriteLine.
        return Usage + "\n" + string.Join("\n", lines) + "\n";
    }

    /// <summary>
    /// Handles what ends the program before it starts: a bad command line (the error and the usage line,
    /// exit code 2) or <c>--help</c> (the help, exit code 0). Null when the game should run with <paramref name="options"/>.
    /// </summary>
    public static int? EarlyExit(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out AppOptions options)
    {
        // The options are assigned even when parsing fails, but then hold only what was accepted
        // before the error; a caller must not use them after a non-null result.
        if (!TryParse(args, out options, out var error))
        {
            // Errors go to their own writer, which keeps them apart from help that is piped or
            // saved from the normal output.
            errors.WriteLine($"digsite: {error}");
            errors.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            output.Write(HelpText());
            return 0;
        }
        return null;
    }

    /// <summary>
    /// Parses the arguments. On failure <paramref name="error"/> is one line that starts with the offending option.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Starts from the defaults, so an option that is not given needs no handling. Assigning
        // both out parameters here lets each later return leave at once.
        options = new AppOptions();
        error = "";
        // Names given so far. They catch repeats and also drive the checks after the loop, which
        // could not tell "--seconds 10" from the default of 10 by looking at the value.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves i past it, so the loop does not read
            // it as an option. At the end of the line, or before something that starts with "--",
            // it returns null and leaves i alone: "--window --stats" fails for want of a size. A
            // single dash passes, which lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            string name = a == "-h" ? "--help" : a;
            // The short form has been folded into --help by now, so "-h --help" counts as a
            // repeat. Words without the two dashes are not recorded; they fail in the default
            // case.
            if (name.StartsWith("--", StringComparison.Ordinal) && !seen.Add(name))
                return Fail(out error, $"{name} is given twice; give each option once");
            switch (name)
            {
                case "--help":
                    options = options with { Help = true };
                    break;
                case "--window":
                {
                    var v = Value();
                    if (v is null || !TryParseSize(v, out int w, out int h))
                        return Fail(out error, $"--window needs a size like 1280x720 (from {DesktopGame.MinWidth}x{DesktopGame.MinHeight} up to 7680x7680), got '{v ?? ""}'");
                    options = options with { Width = w, Height = h };
                    break;
                }
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--fps":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only, so a sign or a space fails. 0 passes
                    // and means no cap, which differs from the null of an absent option; 5 is
                    // refused, 10 is accepted.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps is > 0 and < 10 || fps > 1000)
                        return Fail(out error, $"--fps needs 0 (no cap) or a rate from 10 to 1000 frames a second, got '{v ?? ""}'");
                    options = options with { FrameRate = fps };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // NumberStyles.Integer allows a leading sign, so negative seeds are valid; a
                    // number beyond the range of int fails to parse.
                    if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs a whole number, got '{v ?? ""}'");
                    options = options with { Seed = seed };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    // The match is exact, so "Level" is refused. SceneSetup.Create searches the
                    // same list, so a name accepted here does not reach its exception.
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
                case "--start-at":
                {
                    var v = Value();
                    // The test is !(s >= 0) and not s < 0 because "NaN" parses and compares false
                    // with everything; s < 0 would let it through. The invariant culture reads
                    // "1.5" alike on every machine.
                    if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0) || s > MaxSeconds)
                        return Fail(out error, $"--start-at needs a number of seconds from 0 to {MaxSeconds:0}, got '{v ?? ""}'");
                    options = options with { StartAt = s };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--screenshot needs a file name, e.g. shot.png");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, $"--screenshot writes PNG files only, got '{v}'");
                    // Catches a bare extension: "shots/.png" passes the test above but leaves an
                    // empty name.
                    if (Path.GetFileNameWithoutExtension(v).Trim().Length == 0) return Fail(out error, $"--screenshot needs a name before '.png', got '{v}'");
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
                    // Unlike --start-at, 0 is refused here; the negated comparison again turns
                    // away NaN.
                    if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0) || s > MaxSeconds)
                        return Fail(out error, $"--seconds needs a number of seconds more than 0 and at most {MaxSeconds:0}, got '{v ?? ""}'");
                    options = options with { Seconds = s };
                    break;
                }
                case "--checkpoints":
                {
                    var v = Value();
                    if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 1) || s > MaxSeconds)
                        return Fail(out error, $"--checkpoints needs a number of seconds from 1 to {MaxSeconds:0}, got '{v ?? ""}'");
                    options = options with { Checkpoints = s };
                    break;
                }
                case "--chars":
                {
                    var v = Value();
                    // A minus sign does not parse under NumberStyles.None, so only the upper bound
                    // needs a test.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 500)
                        return Fail(out error, $"--chars needs a count from 0 to 500, got '{v ?? ""}'");
                    // The flag records that a count was asked for, since "--chars 30" would
                    // otherwise look the same as the default. The stress scene reads Characters
                    // without it.
                    options = options with { Characters = n, CrowdOnLevel = true };
                    break;
                }
                case "--field":
                {
                    var v = Value();
                    // A missing value becomes an empty string, which splits into one part and
                    // fails the length test below. Lower-casing lets "100X50" through.
                    var parts = (v ?? "").ToLowerInvariant().Split('x');
                    // The length test has to come first: it guards parts[1], and it also refuses
                    // "4x4x4".
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w is < 4 or > 400 || h is < 4 or > 400)
                        return Fail(out error, $"--field needs a size in blocks like 100x100 (from 4x4 up to 400x400), got '{v ?? ""}'");
                    options = options with { FieldColumns = w, FieldRows = h };
                    break;
                }
                case "--dig":
                    options = options with { Dig = true };
                    break;
                default:
                    // Quotes the argument as typed. Stray words land here too, such as a second
                    // value after an option that takes one.
                    return Fail(out error, $"unknown option '{a}' (--help lists them)");
            }
        }
        // Waits until all arguments are read, so "--dig --scene stress" is as good as the other
        // order.
        if ((seen.Contains("--field") || seen.Contains("--dig")) && !options.StressScene)
            return Fail(out error, "--field and --dig only work with --scene stress");
        if (seen.Contains("--seconds") && !options.Headless) return Fail(out error, "--seconds only works with --headless");
        if (seen.Contains("--checkpoints") && !options.Headless) return Fail(out error, "--checkpoints only works with --headless");
        if (options.Headless)
        {
            // The first match in the order of WindowOptions is reported, not the first typed:
            // "--frames 5 --fps 30 --headless" names --fps.
            foreach (var windowOnly in WindowOptions)
                if (seen.Contains(windowOnly))
                    return Fail(out error, $"{windowOnly} only works with a window; it cannot be used with --headless" + (windowOnly is "--frames" or "--start-at" ? " (use --seconds)" : ""));
        }
        // Comes after the headless check, so a headless run with --screenshot is told about the
        // window and not about a missing --frames.
        if (options.Screenshot is not null && options.Frames is null)
            return Fail(out error, "--screenshot needs --frames N, to know which frame to save");
        return true;
    }

    /// <summary>Options that only mean something with a window.</summary>
    private static readonly string[] WindowOptions = ["--window", "--fullscreen", "--fps", "--frames", "--screenshot", "--start-at"];

    /// <summary>
    /// Sets the message and returns false, so a failed check can leave TryParse in a single
    /// statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    /// <summary>
    /// Reads "1280x720" as width and height, each held to its own minimum and to 7680. The sizes
    /// are meaningful only when it returns true; "1280x99999" fails with both already filled in.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        // Needed because the chain below can stop before either TryParse has assigned its out
        // parameter.
        w = h = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= DesktopGame.MinWidth && w <= 7680 && h >= DesktopGame.MinHeight && h <= 7680;
    }
}
