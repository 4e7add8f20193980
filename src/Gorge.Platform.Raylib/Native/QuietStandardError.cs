using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>
/// Points the process's standard error at /dev/null until disposed. The sound libraries that raylib's
/// audio tries in turn (ALSA above all) print their own errors straight to it when a machine has no sound
/// card; the host says it in one line instead. Does nothing on Windows or if the descriptors cannot be moved.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    private const string LibC = "libc";
    private const int StandardErrorFd = 2;
    private const int WriteOnly = 1;
    private int saved = -1;

    public QuietStandardError()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            Console.Error.Flush();
            int sink = open("/dev/null", WriteOnly);
            if (sink < 0) return;
            saved = dup(StandardErrorFd);
            if (saved >= 0 && dup2(sink, StandardErrorFd) < 0)
            {
                close(saved);
                saved = -1;
            }

            close(sink);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, StandardErrorFd);
        close(saved);
        saved = -1;
    }

    [LibraryImport(LibC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport(LibC)]
    private static partial int dup(int fd);

    [LibraryImport(LibC)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport(LibC)]
    private static partial int close(int fd);
}
