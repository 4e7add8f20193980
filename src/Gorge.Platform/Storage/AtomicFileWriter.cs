namespace Gorge.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash or a power cut at any moment leaves either the old content or
/// the new one, never a mix: the bytes go to <c>name.tmp</c> in the same folder, are flushed to
/// disk, and the temporary file is renamed over the target, whose previous version is kept as
/// <c>name.bak</c>; the folder is then synced so the rename itself survives a power loss.
/// <para>
/// It refuses, with a reason, to replace a read-only file (the player made it so on purpose) and
/// to write where a folder stands in place of the file or of its temporary file. A folder in place
/// of the backup only costs the backup. Safe to use from any one thread at a time.
/// </para>
/// </summary>
public sealed class AtomicFileWriter
{
    private readonly Func<string, Stream> _openTemp;

    /// <param name="path">The file to replace.</param>
    /// <param name="openTemp">
    /// Opens the temporary file for writing; the default creates it afresh. Tests pass a stream that
    /// fails part-way to stand for a crash in the middle of a write.
    /// </param>
    public AtomicFileWriter(string path, Func<string, Stream>? openTemp = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        _openTemp = openTemp ?? OpenTempFile;
    }

    /// <summary>The file that is replaced.</summary>
    public string FilePath { get; }

    /// <summary>The previous version of the file, kept by every successful write.</summary>
    public string BackupPath { get; }

    /// <summary>Where the new content is written before it replaces <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>Writes <paramref name="content"/> as the new file. Never throws for an I/O failure.</summary>
    public AtomicWriteResult Write(ReadOnlySpan<byte> content)
    {
        string? refusal = Refusal();
        if (refusal is not null)
        {
            return AtomicWriteResult.Failed(refusal);
        }

        string? folder = Path.GetDirectoryName(FilePath);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = _openTemp(TempPath))
            {
                stream.Write(content);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            return AtomicWriteResult.Failed($"'{TempPath}' could not be written: {Reason(ex)}");
        }

        string? backupProblem = null;
        try
        {
            if (!File.Exists(FilePath))
            {
                File.Move(TempPath, FilePath);
            }
            else if (Directory.Exists(BackupPath))
            {
                backupProblem = $"'{BackupPath}' is a folder, so no backup of the previous save is kept";
                File.Move(TempPath, FilePath, overwrite: true);
            }
            else
            {
                // Links the old file as the backup, then renames the new one over it.
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            return AtomicWriteResult.Failed($"'{TempPath}' could not be renamed to '{FilePath}': {Reason(ex)}");
        }

        if (!string.IsNullOrEmpty(folder))
        {
            // Best effort: the file is already whole; only the rename's durability is at stake.
            FolderSync.TrySync(folder);
        }

        return new AtomicWriteResult(true, null, backupProblem);
    }

    /// <summary>
    /// Why a write cannot even be tried, or null. These are the cases whose system error would be
    /// misleading ("access denied" for a folder) or where a rename would silently win.
    /// </summary>
    private string? Refusal()
    {
        if (Directory.Exists(FilePath))
        {
            return $"'{FilePath}' is a folder, not a file; remove or rename it";
        }

        if (Directory.Exists(TempPath))
        {
            return $"'{TempPath}' is a folder and stands where the new save is prepared; remove or rename it";
        }

        try
        {
            if (File.Exists(FilePath) && (File.GetAttributes(FilePath) & FileAttributes.ReadOnly) != 0)
            {
                return $"'{FilePath}' is read-only, so it is not replaced; make it writable to save again";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"'{FilePath}' cannot be examined: {Reason(ex)}";
        }

        return null;
    }

    /// <summary>The system's message without its final full stop, so it can end a longer sentence.</summary>
    public static string Reason(Exception ex) => ex.Message.TrimEnd().TrimEnd('.');

    private static Stream OpenTempFile(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next write creates it afresh, and the next start discards a leftover.
        }
    }
}
