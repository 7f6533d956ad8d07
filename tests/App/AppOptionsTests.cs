/*
 * Tests the command line in-process, without starting the game. Two tests call TryParse and read
 * the values from the options it hands out. The table test goes through EarlyExit instead, which
 * adds what the user sees: an exit code, and text on the output or error writer. The last test
 * ties the usage line to the help text, so that an option added to one and forgotten in the other
 * is noticed.
 */
using Digsite.App;

namespace Digsite.Tests.App;

public class DesktopOptionsTests
{
    [Fact]
    public void DefaultsOpenA1280By720Window()
    {
        Assert.True(AppOptions.TryParse([], out var o, out _));
        // Seed 1 matters beyond this test: a run started without --seed plays the same game as one
        // given --seed 1.
        Assert.Equal((1280, 720, 1), (o.Width, o.Height, o.Seed));
        Assert.Null(o.Frames);
        Assert.Equal("level", o.Scene);
        Assert.False(o.Headless);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The value -7 starts with a dash like an option does, yet has to be taken as the value of
        // --seed. Passing error as the assertion message shows the parser's own complaint when the
        // line is refused.
        Assert.True(AppOptions.TryParse(
            ["--window", "1600x900", "--fullscreen", "--seed", "-7", "--frames", "600", "--screenshot", "out/a.png", "--stats", "--scene", "rocks"],
            out var o, out var error), error);
        Assert.Equal((1600, 900, -7, 600, "out/a.png", "rocks"), (o.Width, o.Height, o.Seed, o.Frames!.Value, o.Screenshot!, o.Scene));
        Assert.True(o.Fullscreen && o.Stats);

        Assert.True(AppOptions.TryParse(["--headless", "--seconds", "2.5", "--autoplay"], out var h, out error), error);
        Assert.True(h.Headless && h.Autoplay);
        Assert.Equal(2.5f, h.Seconds);
        // Looks back at the first result: --autoplay was not on that line, and parsing a second
        // line must not have switched it on there.
        Assert.False(o.Autoplay);

        Assert.True(AppOptions.TryParse(["--scene", "stress", "--chars", "12", "--field", "40x60", "--dig"], out var st, out error), error);
        // The first number of --field is the columns and the second the rows, so 40x60 gives 40
        // columns and 60 rows.
        Assert.Equal((true, 12, 40, 60, true), (st.StressScene, st.Characters, st.FieldColumns, st.FieldRows, st.Dig));
    }

    /// <summary>
    /// The command line as one table: how the program ends before it starts (2 for a bad line, 0 for
    /// --help, none when the game runs), the first word it says, and what else the message must name.
    /// </summary>
    [Theory]
    //          arguments                          exit  first word       also named
    [InlineData("--windw", 2, "unknown", "--windw")]
    [InlineData("stray", 2, "unknown", "stray")]
    [InlineData("--window", 2, "--window", "480x270")]
    [InlineData("--window 1280", 2, "--window", "")]
    [InlineData("--window 10x10", 2, "--window", "")]
    [InlineData("--window 400x300", 2, "--window", "")]
    [InlineData("--window 1280x-720", 2, "--window", "")]
    [InlineData("--seed x", 2, "--seed", "")]
    [InlineData("--seed 1 --seed 2", 2, "--seed", "twice")]
    [InlineData("--stats --stats", 2, "--stats", "twice")]
    [InlineData("--fps 5", 2, "--fps", "10 to 1000")]
    [InlineData("--frames 0", 2, "--frames", "")]
    [InlineData("--frames --stats", 2, "--frames", "")]
    [InlineData("--screenshot", 2, "--screenshot", "")]
    [InlineData("--screenshot shot.jpg", 2, "--screenshot", "PNG")]
    [InlineData("--frames 5 --screenshot .png", 2, "--screenshot", "name")]
    [InlineData("--frames 5 --screenshot out/.png", 2, "--screenshot", "name")]
    [InlineData("--screenshot a.png", 2, "--screenshot", "--frames")]
    [InlineData("--seconds 5", 2, "--seconds", "--headless")]
    [InlineData("--headless --seconds -1", 2, "--seconds", "at most 86400")]
    [InlineData("--headless --seconds 86401", 2, "--seconds", "more than 0")]
    [InlineData("--headless --seconds NaN", 2, "--seconds", "")]
    [InlineData("--headless --screenshot a.png", 2, "--screenshot", "--headless")]
    [InlineData("--headless --frames 3", 2, "--frames", "--seconds")]
    [InlineData("--headless --window 800x600", 2, "--window", "--headless")]
    [InlineData("--fullscreen --headless", 2, "--fullscreen", "--headless")]
    [InlineData("--headless --fps 60", 2, "--fps", "--headless")]
    [InlineData("--checkpoints 600", 2, "--checkpoints", "--headless")]
    [InlineData("--headless --checkpoints 0.5", 2, "--checkpoints", "from 1")]
    [InlineData("--headless --checkpoints x", 2, "--checkpoints", "")]
    [InlineData("--start-at -5", 2, "--start-at", "from 0")]
    [InlineData("--start-at soon", 2, "--start-at", "")]
    [InlineData("--headless --start-at 60", 2, "--start-at", "--seconds")]
    [InlineData("--autoplay --start-at 650 --frames 60 --stats", -1, "", "")]
    [InlineData("--headless --autoplay --seconds 3600 --checkpoints 600", -1, "", "")]
    [InlineData("--scene", 2, "--scene", "")]
    [InlineData("--scene moon", 2, "--scene", "moon")]
    [InlineData("--scene Rocks", 2, "--scene", "")]
    [InlineData("--scene arena", 2, "--scene", "arena")]
    [InlineData("--scene stress --chars -3", 2, "--chars", "")]
    [InlineData("--scene stress --field 100", 2, "--field", "")]
    [InlineData("--scene stress --field 2x2", 2, "--field", "")]
    [InlineData("--field 50x50", 2, "--field", "--scene stress")]
    [InlineData("--dig", 2, "--field", "--dig")]
    [InlineData("--scene stress --chars 12 --field 40x60 --dig", -1, "", "")]
    [InlineData("--help", 0, "usage:", "--screenshot FILE.png")]
    [InlineData("-h --seed 3", 0, "usage:", "")]
    [InlineData("--fps 0 --window 640x360 --frames 2", -1, "", "")]
    [InlineData("--headless --seconds 86400 --stats", -1, "", "")]
    public void The_command_line_ends_with_a_code_and_one_line_or_runs(string args, int code, string firstWord, string named)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The row is cut at single spaces, so no argument in the table can itself contain one.
        // "--window 1280x-720" becomes two arguments, the second being the whole size.
        int? exit = AppOptions.EarlyExit(args.Split(' '), output, errors, out _);
        // EarlyExit returns null when the game should go on to run; the table writes that as -1.
        // Such rows end here, as there is no message to check.
        Assert.Equal(code, exit ?? -1);
        if (code == -1) return;
        // Help is an answer and belongs on the output writer, while a refused line is reported on
        // the error writer. Text sent to the wrong one leaves this string without the expected
        // first word.
        var said = (code == 0 ? output : errors).ToString();
        // The program's name is stripped first, so an error line starts with the option at fault.
        // The added space makes the match a whole word: "--frames " would not accept a message
        // that starts with a longer option name.
        Assert.StartsWith(firstWord + " ", said.Replace("digsite: ", ""));
        Assert.Contains(named, said);
        if (code == 2)
        {
            // The error, then the usage line.
            var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly two lines, so a stack trace or a second complaint about the same command
            // line fails the row.
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("usage: digsite", lines[1]);
        }
    }

    [Fact]
    public void Help_gives_every_option_a_meaning_and_a_default()
    {
        var help = AppOptions.HelpText();
        // Splitting the usage line at spaces leaves words such as "[--seed" or "[--stats]", while
        // the words for values are dropped because they don't start with two dashes. Trimming the
        // brackets gives the bare option. The two spaces put before it match the indent of an
        // entry in the help, so a mention in running text after a single space does not count.
        foreach (var option in AppOptions.Usage.Split(' ').Where(w => w.TrimStart('[').StartsWith("--", StringComparison.Ordinal)))
            Assert.Contains("  " + option.Trim('[', ']'), help);
        // --help is left out because it sets nothing and so has no default to state.
        foreach (var (option, meaning) in AppOptions.HelpLines.Where(h => h.option != "--help"))
            Assert.True(meaning.Contains("default", StringComparison.Ordinal), $"{option} gives no default");
    }
}
