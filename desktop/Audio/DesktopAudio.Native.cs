using System.Runtime.InteropServices;

namespace Digsite.Desktop.Audio;

// Opening the audio device on Linux without a sound card makes ALSA write a dozen lines to the process's
// standard error. For that one call, standard error points at /dev/null; Console.Error writes to the same
// descriptor, so it is back in place before anything of ours is written.
public sealed partial class DesktopAudio
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    private static void WithoutNativeErrorOutput(Action call)
    {
        int saved = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                int sink = Open("/dev/null", WriteOnly);
                if (sink >= 0)
                {
                    saved = Dup(StandardError);
                    if (saved >= 0) Dup2(sink, StandardError);
                    Close(sink);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }
        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
