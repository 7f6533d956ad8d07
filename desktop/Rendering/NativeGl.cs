using System.Runtime.InteropServices;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// The few GL 1.x entry points the front end calls itself, which rlgl does not wrap. Without a GL library
/// found they do nothing, and <see cref="CanSetTextureParameters"/> says so.
/// </summary>
public static unsafe class NativeGl
{
    private const int Texture2D = 0x0DE1;
    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<int, int, int, void> texParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
    private static readonly delegate* unmanaged<int, void> depthFunc = (delegate* unmanaged<int, void>)Find("glDepthFunc");
    private static readonly delegate* unmanaged<int, int*, void> getIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
    private const int DepthFuncQuery = 0x0B74;
    public const int Always = 0x0207;

    /// <summary>The depth test's comparison now in force (<c>GL_LESS</c> when it cannot be asked).</summary>
    public static int CurrentDepthFunc()
    {
        int f = 0x0201;
        if (getIntegerv != null) getIntegerv(DepthFuncQuery, &f);
        return f;
    }

    /// <summary><c>glDepthFunc</c>: false when the entry point is missing.</summary>
    public static bool DepthFunc(int func)
    {
        if (depthFunc == null) return false;
        depthFunc(func);
        return true;
    }

    /// <summary>
    /// Hands the frame's commands to the driver at once; under software GL that starts the rasteriser
    /// threads, which otherwise wait for the buffer swap.
    /// </summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    public static bool CanSetTextureParameters => texParameteri != null;

    public static bool CanSetDepthFunc => depthFunc != null;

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

/// <summary>
/// On Linux, keeps the threads the GL driver starts with its context (software GL's rasterisers) off one
/// core, which the game thread then has mostly to itself. Sharing its core with them, the game thread finds
/// its caches emptied on every frame: with the other threads moved off its core by hand (and the game thread held
/// to it), a dig step in the window cost 105 against 131 us and the frame's drawing 7.8 against 8.7 ms. A thread starts with its
/// creator's set of cores, so the game thread narrows its own set while the context is made and widens it
/// again after: it is never held to the one core, and runs elsewhere when another program keeps that core
/// busy. A set of cores the user chose (taskset) is kept: the driver's threads get part of it, and nothing
/// changes when it has fewer than three cores.
/// </summary>
public static unsafe class GameCore
{
    // glibc's cpu_set_t: 1024 cores.
    private const int Words = 16;
    private const nuint SetBytes = Words * sizeof(ulong);

    [DllImport("libc", EntryPoint = "sched_getaffinity")]
    private static extern int GetAffinity(int thread, nuint size, ulong* set);

    [DllImport("libc", EntryPoint = "sched_setaffinity")]
    private static extern int SetAffinity(int thread, nuint size, ulong* set);

    [DllImport("libc", EntryPoint = "sched_getcpu")]
    private static extern int CurrentCore();

    /// <summary>The game thread's core while a context is being made; dispose once it is made.</summary>
    public sealed class Reservation : IDisposable
    {
        internal readonly ulong[] original = new ulong[Words];
        internal int core = -1;

        /// <summary>The core the driver's threads were kept off, or −1 when nothing was changed.</summary>
        public int Core => core;

        /// <summary>Moves the game thread onto its core and gives it back every core it had.</summary>
        public void Dispose()
        {
            if (core < 0) return;
            var only = stackalloc ulong[Words];
            only[core / 64] = 1UL << (core % 64);
            // Set to the one core, the thread moves there at once; widened again, it stays while the core is free.
            SetAffinity(0, SetBytes, only);
            fixed (ulong* set = original) SetAffinity(0, SetBytes, set);
        }
    }

    /// <summary>
    /// Call on the game thread just before the GL context is made: threads started until the returned
    /// reservation is disposed keep off the core the game thread is on.
    /// </summary>
    public static Reservation KeepNewThreadsOffThisCore()
    {
        var r = new Reservation();
        if (!OperatingSystem.IsLinux()) return r;
        try
        {
            fixed (ulong* set = r.original)
            {
                if (GetAffinity(0, SetBytes, set) != 0) return r;
                int count = 0, last = -1;
                for (int i = 0; i < Words * 64; i++)
                    if ((set[i / 64] & (1UL << (i % 64))) != 0) { count++; last = i; }
                if (count < 3) return r;
                int core = CurrentCore();
                if (core < 0 || core >= Words * 64 || (set[core / 64] & (1UL << (core % 64))) == 0) core = last;
                var rest = stackalloc ulong[Words];
                for (int i = 0; i < Words; i++) rest[i] = set[i];
                rest[core / 64] &= ~(1UL << (core % 64));
                if (SetAffinity(0, SetBytes, rest) == 0) r.core = core;
            }
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        return r;
    }
}
