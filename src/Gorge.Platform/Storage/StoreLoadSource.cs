namespace Gorge.Platform.Storage;

/// <summary>Where a <see cref="PersistentStore"/> found its values when it was opened.</summary>
public enum StoreLoadSource
{
    /// <summary>No usable file: the store started empty, so every read returns its default.</summary>
    Defaults,

    /// <summary>The saved-data file itself.</summary>
    File,

    /// <summary>The file kept from the write before the last one (the main file was missing or unreadable).</summary>
    Backup,
}
