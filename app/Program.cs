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
    int seed = options.Seed;
    string scene = options.Scene;
    return DesktopGame.Run(options.Window, () => SceneSetup.Create(seed, scene));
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
