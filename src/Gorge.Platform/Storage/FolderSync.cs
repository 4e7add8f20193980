using System.Runtime.InteropServices;

namespace Gorge.Platform.Storage;

/// <summary>
/// Makes a rename inside a folder durable: on Linux and macOS a rename lives in the folder's own
/// entry list, which reaches the disk only when the folder itself is synced. Windows commits the
/// rename with the file, so there is nothing to do there.
/// </summary>
internal static partial class FolderSync
{
    private const int OpenReadOnly = 0;

    /// <summary>Syncs <paramref name="folder"/> to disk where the platform allows. Returns false when it could not.</summary>
    internal static bool TrySync(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        int descriptor = open(folder, OpenReadOnly);
        if (descriptor < 0)
        {
            return false;
        }

        bool synced = fsync(descriptor) == 0;
        close(descriptor);
        return synced;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int descriptor);

    [LibraryImport("libc")]
    private static partial int close(int descriptor);
}
