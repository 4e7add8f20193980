namespace Gorge.Platform.Storage;

/// <summary>
/// What one <see cref="AtomicFileWriter.Write"/> did. <see cref="Failure"/> and
/// <see cref="BackupProblem"/> are whole sentences without a final full stop, naming the path,
/// so callers can build them into their own lines.
/// </summary>
public readonly record struct AtomicWriteResult(bool Saved, string? Failure, string? BackupProblem)
{
    internal static AtomicWriteResult Failed(string failure) => new(false, failure, null);
}
