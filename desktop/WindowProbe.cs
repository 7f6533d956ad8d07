using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop;

/// <summary>
/// Finds out whether a window with OpenGL 3.3 can be opened before the game tries. The native library
/// crashes the whole process instead of returning an error when there is no display, no GLX or too old an
/// OpenGL, so the attempt is made in a short-lived copy of this program and only its exit code is read.
/// The copy is told what it is by a marker in its environment, read as soon as this assembly loads, so it
/// never runs the host program's own start-up, whatever program hosts the front end.
/// </summary>
public static class WindowProbe
{
    /// <summary>Set by the parent in the probe process's environment only; not a setting for players.</summary>
    internal const string Marker = "DIGSITE_INTERNAL_WINDOW_PROBE";

#pragma warning disable CA2255 // the probe must act before the host's own code runs
    [ModuleInitializer]
    internal static void ActAsProbeWhenAsked()
    {
        if (Environment.GetEnvironmentVariable(Marker) != "1") return;
        Environment.Exit(RunChild());
    }
#pragma warning restore CA2255

    /// <summary>Longest the probe may take to open its window once the display has answered.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Null when a window can be opened; else the one line that says why not.</summary>
    public static string? Problem()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        // Without any display variable GLFW cannot start; spare the child process.
        if (OperatingSystem.IsLinux() && display.Length == 0
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return DesktopGame.NoDisplayMessage;
        if (display.Length > 0 && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // A stopped display server would keep the window library waiting without end: ask it first.
            switch (DisplayCheck.Ask(display, DisplayCheck.Patience))
            {
                case DisplayAnswer.Silent:
                    return $"digsite: the display '{display}' does not answer (no reply within {DisplayCheck.Patience.TotalSeconds:0} s): its X server is stopped or hung; run with --headless --seconds S to simulate without one";
                case DisplayAnswer.Refused:
                    return $"digsite: no display server listens at '{display}'; run with --headless --seconds S to simulate without one";
            }
        }
        var psi = SelfStart();
        if (psi is null) return null; // cannot tell; let the real attempt decide
        psi.Environment[Marker] = "1";
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return null;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(ProbeTimeout))
            {
                p.Kill(entireProcessTree: true);
                return $"digsite: the display '{display}' answers, but opening a window took more than {ProbeTimeout.TotalSeconds:0} s; run with --headless --seconds S to simulate without one";
            }
            return p.ExitCode == 0 ? null : DesktopGame.NoDisplayMessage;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>The probe's side: open a hidden window, report success by the exit code.</summary>
    private static int RunChild()
    {
        SetTraceLogLevel(TraceLogLevel.None);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "Digsite probe");
        if (!IsWindowReady()) return 1;
        CloseWindow();
        return 0;
    }

    private static ProcessStartInfo? SelfStart()
    {
        var host = Environment.ProcessPath;
        if (string.IsNullOrEmpty(host)) return null;
        var psi = new ProcessStartInfo(host) { UseShellExecute = false };
        // Run as "dotnet digsite.dll": start the same host with the same entry assembly.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) return null;
            psi.ArgumentList.Add(entry);
        }
        else if (Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entryDll
                 && Path.GetFileNameWithoutExtension(entryDll) != Path.GetFileNameWithoutExtension(host))
        {
            // Some other host (a test runner): only a program that loads this assembly at once can probe.
            return null;
        }
        return psi;
    }
}
