using System.Runtime.InteropServices;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// The one GL entry point the front end calls itself: <c>glFlush</c>, which rlgl does not wrap. It hands the
/// frame's commands to the driver at once; under software GL that starts the rasteriser threads, which
/// otherwise wait for the buffer swap. Without a GL library found it does nothing.
/// </summary>
public static unsafe class NativeGl
{
    private static readonly delegate* unmanaged<void> flush = Find("glFlush");

    public static void Flush()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Find(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var lib in libraries)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
