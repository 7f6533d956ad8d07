using Digsite.App;
using Digsite.Desktop;
using Digsite.Engine;

// The last chance: whatever escapes is one line in the log and a failing exit code, never a stack dump.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    Console.Error.WriteLine($"digsite: stopped by an unexpected error: {Describe(e.ExceptionObject as Exception)}");
    Environment.Exit(70);
};

using var logSink = Log.AddSink(entry =>
{
    if (entry.Level != LogLevel.Info) Console.Error.WriteLine($"digsite: {entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
});

if (AppOptions.EarlyExit(args, Console.Out, Console.Error, out var options) is int early) return early;

try
{
    if (options.Headless) return HeadlessRun.Run(options, Console.Out);
    Scene? played = null;
    // A later start is played ahead before the window opens; a restart builds the level from its start.
    Scene? ahead = options.StartAt > 0 ? HeadlessRun.FastForward(options) : null;
    int code = DesktopGame.Run(options.Window, () =>
    {
        played = ahead ?? SceneSetup.Create(options);
        ahead = null;
        return played;
    });
    // A demo closes with what the bot reached, as a headless run does.
    if (options.Autoplay && played is not null) HeadlessRun.Report(played, Console.Out);
    if (options.Stats) Console.Write(SceneSetup.DigSummary(played));
    return code;
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
catch (Exception e)
{
    Console.Error.WriteLine($"digsite: stopped by an unexpected error: {Describe(e)}");
    return 70;
}

static string Describe(Exception? e) => e is null ? "unknown" : $"{e.GetType().Name}: {e.Message}";
