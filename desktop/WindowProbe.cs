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

    public static bool CanOpenWindow()
    {
        // Without any display variable GLFW cannot start; spare the child process.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        var psi = SelfStart();
        if (psi is null) return true; // cannot tell; let the real attempt decide
        psi.Environment[Marker] = "1";
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return true;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                p.Kill(entireProcessTree: true);
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return true;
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
