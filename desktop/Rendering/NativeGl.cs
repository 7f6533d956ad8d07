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
