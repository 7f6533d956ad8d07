using System.Runtime.InteropServices;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// The two GL 1.x entry points the front end calls itself, which rlgl does not wrap. Without a GL library
/// found they do nothing, and <see cref="CanSetTextureParameters"/> says so.
/// </summary>
public static unsafe class NativeGl
{
    private const int Texture2D = 0x0DE1;
    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<int, int, int, void> texParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");

    /// <summary>
    /// Hands the frame's commands to the driver at once; under software GL that starts the rasteriser
    /// threads, which otherwise wait for the buffer swap.
    /// </summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    public static bool CanSetTextureParameters => texParameteri != null;

    /// <summary><c>glTexParameteri</c> on the 2D texture bound to the active unit.</summary>
    public static void TextureParameter(int name, int value)
    {
        if (texParameteri != null) texParameteri(Texture2D, name, value);
    }

    private static void* Find(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var lib in libraries)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f))
                return (void*)f;
        return null;
    }
}

/// <summary>
/// Settings that Mesa's software rasteriser reads from the process environment when the window's GL context
/// is made. The managed environment does not reach native code, so they go through libc's <c>setenv</c>.
/// </summary>
public static class SoftwareGl
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Leaves one core to the game thread: it prepares the next frame while the rasteriser threads draw this
    /// one, and with a thread on every core the two take turns. A value the user set is kept.
    /// </summary>
    public static void LeaveACoreToTheGame()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") is not null) return;
        int threads = Math.Max(1, Environment.ProcessorCount - 1);
        try
        {
            SetEnv("LP_NUM_THREADS", threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
