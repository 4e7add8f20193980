using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Storage;

/// <summary>
/// The game's saved progress: a flat map from text keys to 32-bit integers.
/// <para>
/// Reads and writes touch memory only. The engine calls <see cref="WriteBehindIfDirty"/> at the
/// end of every frame, so a frame that changed the store writes it once; <see cref="Flush"/>
/// writes at once. Every write goes to a temporary file in the same folder, is flushed to disk,
/// and is then renamed over the old file, which is kept as a backup: a crash at any point leaves
/// either the old file or the new one, never half a file.
/// </para>
/// <para>
/// A file that cannot be read is moved aside as <c>&lt;name&gt;.corrupt</c> with an error in the
/// log; the backup is tried next, and failing that the store starts empty. A file is applied
/// whole or not at all. A store made without a folder lives in memory only.
/// </para>
/// Main thread only.
/// </summary>
public sealed class PersistentStore
{
    /// <summary>Name of the saved-data file in the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    // After a failed write, frame-end writes wait this long before trying again, so a full
    // disk costs one error line rather than one per frame.
    private const long RetryDelayMilliseconds = 2000;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private long _retryAfterTick;
    private bool _lastWriteFailed;

    /// <summary>Creates an empty store that lives in memory only (tests, headless runs).</summary>
    public PersistentStore()
    {
    }

    private PersistentStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
    }

    /// <summary>The saved-data file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The previous version of the file, kept by every write; null in memory.</summary>
    public string? BackupPath { get; }

    /// <summary>Where a write is prepared before it replaces <see cref="FilePath"/>; null in memory.</summary>
    public string? TempPath { get; }

    /// <summary>True when the store has no file behind it.</summary>
    public bool IsInMemory => FilePath is null;

    /// <summary>True when memory holds changes that are not yet on disk.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Where the values came from when the store was opened.</summary>
    public StoreLoadSource LoadedFrom { get; private set; }

    /// <summary>How many times the file has been written since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created when missing) and loads it.
    /// Never throws for a damaged file: see the class remarks.
    /// </summary>
    public static PersistentStore Open(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var store = new PersistentStore(Path.Combine(folder, fileName));
        store.Load();
        return store;
    }

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; marks the store dirty when it changes.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/>; later reads return their default.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key; the next write leaves an empty file.</summary>
    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Called by the engine at the end of each frame: writes the file when the store changed.
    /// After a failed write, waits a little before the next try. Returns true when it wrote.
    /// </summary>
    public bool WriteBehindIfDirty()
    {
        if (!IsDirty)
        {
            return false;
        }

        if (_lastWriteFailed && Environment.TickCount64 < _retryAfterTick)
        {
            return false;
        }

        return Flush();
    }

    /// <summary>
    /// Writes the store to disk now (an in-memory store just forgets that it was dirty).
    /// Returns false when the write failed; the error is logged, the old file stays as it was,
    /// and the store stays dirty so a later frame tries again.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }

        if (!IsDirty && File.Exists(FilePath))
        {
            return true;
        }

        if (!TryWriteFile(out string? failure))
        {
            if (!_lastWriteFailed)
            {
                Log.Error($"Could not save progress to '{FilePath}': {failure}. The previous save is kept; will try again.");
            }

            _lastWriteFailed = true;
            _retryAfterTick = Environment.TickCount64 + RetryDelayMilliseconds;
            return false;
        }

        if (_lastWriteFailed)
        {
            Log.Info($"Progress saved to '{FilePath}' again.");
        }

        _lastWriteFailed = false;
        IsDirty = false;
        WriteCount++;
        return true;
    }

    private bool TryWriteFile(out string? failure)
    {
        string path = FilePath!;
        string temp = TempPath!;
        byte[] bytes = PrefsFileFormat.Serialize(_values);
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                // Keeps the old file as the backup and swaps the new one in with a rename.
                File.Replace(temp, path, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path);
            }

            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            failure = ex.Message;
            return false;
        }
    }

    private void Load()
    {
        RemoveStrayTemp();

        bool mainDamaged = TryLoadFile(FilePath!, out bool mainLoaded);
        if (mainLoaded)
        {
            LoadedFrom = StoreLoadSource.File;
            return;
        }

        bool backupDamaged = TryLoadFile(BackupPath!, out bool backupLoaded);
        if (backupLoaded)
        {
            LoadedFrom = StoreLoadSource.Backup;
            // Puts a sound main file back at the end of the first frame.
            IsDirty = true;
            Log.Warning($"Loaded saved progress from the backup '{BackupPath}'.");
            return;
        }

        LoadedFrom = StoreLoadSource.Defaults;
        if (mainDamaged || backupDamaged)
        {
            Log.Warning("No readable saved progress was found; starting from a fresh save.");
        }
    }

    /// <summary>
    /// Loads <paramref name="path"/> when it exists and is sound. Returns true when the file was
    /// there but could not be used (it has been moved aside or could not be read).
    /// </summary>
    private bool TryLoadFile(string path, out bool loaded)
    {
        loaded = false;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }

            if (info.Length > PrefsFileFormat.MaxFileBytes)
            {
                MoveAsideAndReport(path, $"the file is {info.Length} bytes, larger than any saved data");
                return true;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read saved progress '{path}': {ex.Message}");
            return true;
        }

        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        string? reason = PrefsFileFormat.TryParse(bytes, parsed);
        if (reason is not null)
        {
            MoveAsideAndReport(path, reason);
            return true;
        }

        _values.Clear();
        foreach (var pair in parsed)
        {
            _values.Add(pair.Key, pair.Value);
        }

        loaded = true;
        return false;
    }

    private static void MoveAsideAndReport(string path, string reason)
    {
        string aside = CorruptPathFor(path);
        try
        {
            File.Move(path, aside);
            Log.Error($"Saved progress '{path}' cannot be read: {reason}. It was kept as '{aside}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved progress '{path}' cannot be read: {reason}. It could not be moved aside ({ex.Message}).");
        }
    }

    /// <summary><c>name.corrupt</c>, or a timestamped name when an older one is already there.</summary>
    internal static string CorruptPathFor(string path)
    {
        string first = path + ".corrupt";
        if (!File.Exists(first))
        {
            return first;
        }

        string stamped = path + "." + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string candidate = stamped + ".corrupt";
        for (int n = 2; File.Exists(candidate); n++)
        {
            candidate = stamped + "-" + n + ".corrupt";
        }

        return candidate;
    }

    // A temp file left behind means a write was cut short before its rename: the main file
    // is still the last complete save, so the leftover is discarded.
    private void RemoveStrayTemp()
    {
        if (File.Exists(TempPath!) && TryDelete(TempPath!))
        {
            Log.Warning($"Discarded '{TempPath}', left by a save that did not finish.");
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
