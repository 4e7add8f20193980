using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Storage;

/// <summary>
/// The game's saved progress: a flat map from text keys to 32-bit integers.
/// <para>
/// Reads and writes touch memory only. The engine calls <see cref="WriteBehindIfDirty"/> at the
/// end of every frame; it saves a changed store at most once per <see cref="SaveInterval"/>, so
/// a kill at any moment loses at most that much play. <see cref="FlushNow"/> saves at once
/// (level-up, death, pause, focus loss) and <see cref="Flush"/> saves and waits (quit). The
/// snapshot is taken on the calling thread and written by a background writer with an
/// <see cref="AtomicFileWriter"/>: a crash at any point leaves either the old file or the new one.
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
    private readonly AtomicFileWriter? _writer;
    private readonly BackgroundSaveWriter? _background;
    private readonly PrefsFileWriter? _fileWriter;
    private long _changeCount;
    private long _snapshotOf;
    private long _savedOf;
    private long _lastSnapshotTick = long.MinValue;
    private long _retryAfterTick;
    private bool _lastWriteFailed;
    private bool _backupProblemReported;

    /// <summary>Creates an empty store that lives in memory only (tests, headless runs).</summary>
    public PersistentStore()
    {
    }

    private PersistentStore(string filePath, Func<string, Stream>? openTemp)
    {
        _writer = new AtomicFileWriter(filePath, openTemp);
        _background = new BackgroundSaveWriter(_writer);
        _fileWriter = new PrefsFileWriter();
    }

    /// <summary>The saved-data file, or null for an in-memory store.</summary>
    public string? FilePath => _writer?.FilePath;

    /// <summary>The previous version of the file, kept by every write; null in memory.</summary>
    public string? BackupPath => _writer?.BackupPath;

    /// <summary>Where a write is prepared before it replaces <see cref="FilePath"/>; null in memory.</summary>
    public string? TempPath => _writer?.TempPath;

    /// <summary>True when the store has no file behind it.</summary>
    public bool IsInMemory => FilePath is null;

    /// <summary>True when memory holds changes that no save has taken yet.</summary>
    public bool IsDirty => _changeCount != _snapshotOf;

    /// <summary>Where the values came from when the store was opened.</summary>
    public StoreLoadSource LoadedFrom { get; private set; }

    /// <summary>How many times the file has been written since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Shortest time between two frame-end saves; 1 s unless a test wants every frame.</summary>
    public TimeSpan SaveInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Why the last save failed (a sentence naming the path, without a final full stop), or null
    /// when the last save succeeded or none failed. The host says it again at exit.
    /// </summary>
    public string? SaveFailure { get; private set; }

    /// <summary>The clock of the save interval and the retry delay, in milliseconds; tests replace it.</summary>
    internal Func<long> Clock { get; set; } = static () => Environment.TickCount64;

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created when missing) and loads it.
    /// Never throws for a damaged file: see the class remarks.
    /// </summary>
    public static PersistentStore Open(string folder, string fileName = DefaultFileName) =>
        Open(folder, fileName, openTemp: null);

    /// <summary>As <see cref="Open(string, string)"/>, with the temporary file opened through <paramref name="openTemp"/>.</summary>
    internal static PersistentStore Open(string folder, string fileName, Func<string, Stream>? openTemp)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var store = new PersistentStore(Path.Combine(folder, fileName), openTemp);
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
        _changeCount++;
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
            _changeCount++;
        }
    }

    /// <summary>Removes every key; the next write leaves an empty file.</summary>
    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _changeCount++;
        }
    }

    /// <summary>
    /// Called by the engine at the end of each frame: hands a changed store to the background
    /// writer, at most once per <see cref="SaveInterval"/>, and logs the outcome of finished
    /// writes. After a failed write, waits a little before the next try. Returns true when it
    /// started a save.
    /// </summary>
    public bool WriteBehindIfDirty()
    {
        if (!HasChangesToSave(out bool forgotten))
        {
            return forgotten;
        }

        long now = Clock();
        if (_lastWriteFailed && now < _retryAfterTick)
        {
            return false;
        }

        if (_lastSnapshotTick != long.MinValue && now - _lastSnapshotTick < (long)SaveInterval.TotalMilliseconds)
        {
            return false;
        }

        return StartSave(now);
    }

    /// <summary>
    /// Saves now, without waiting for the save interval or the disk: takes the snapshot here and
    /// lets the background writer write it. For moments a player would not want to lose (a
    /// level-up, a death, a pause, the window losing focus). Returns true when a save was started.
    /// </summary>
    public bool FlushNow() => HasChangesToSave(out bool forgotten) ? StartSave(Clock()) : forgotten;

    /// <summary>
    /// Logs the writes that finished, then tells whether changes wait for a file save. An in-memory
    /// store has nothing to write: it forgets its changes, which counts as a save done.
    /// </summary>
    private bool HasChangesToSave(out bool forgotten)
    {
        CollectOutcomes();
        forgotten = false;
        if (!IsDirty)
        {
            return false;
        }

        if (_writer is null)
        {
            _snapshotOf = _changeCount;
            forgotten = true;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Writes the store to disk and waits until it is there (quit, reset). An in-memory store just
    /// forgets that it was dirty. Returns false when the write failed; the error is logged, the
    /// old file stays as it was, and the store stays dirty so a later frame tries again.
    /// </summary>
    public bool Flush()
    {
        if (_writer is null)
        {
            _snapshotOf = _changeCount;
            return true;
        }

        CollectOutcomes();
        if (IsDirty || !File.Exists(FilePath))
        {
            StartSave(Clock());
        }

        WaitForWrites();
        return !_lastWriteFailed;
    }

    /// <summary>Waits for the background writer to finish what it was given and logs the outcomes.</summary>
    public void WaitForWrites()
    {
        _background?.WaitUntilIdle();
        CollectOutcomes();
    }

    private bool StartSave(long now)
    {
        bool fits = _fileWriter!.TryWrite(_values, out var content);
        _lastSnapshotTick = now;
        _snapshotOf = _changeCount;
        if (!fits)
        {
            ReportFailure(
                _changeCount,
                $"the {_values.Count} saved values would take more than {PrefsFileFormat.MaxFileBytes} bytes, the most the game reads back, so '{FilePath}' is left as it was");
            return false;
        }

        _background!.Submit(content, _changeCount);
        return true;
    }

    private void CollectOutcomes()
    {
        if (_background is null)
        {
            return;
        }

        while (_background.TryTakeOutcome(out long version, out var result))
        {
            if (result.BackupProblem is not null && !_backupProblemReported)
            {
                _backupProblemReported = true;
                Log.Warning($"Progress is saved, but {result.BackupProblem}.");
            }

            if (result.Saved)
            {
                _savedOf = Math.Max(_savedOf, version);
                WriteCount++;
                if (_lastWriteFailed)
                {
                    Log.Info($"Progress saved to '{FilePath}' again.");
                }

                _lastWriteFailed = false;
                SaveFailure = null;
            }
            else
            {
                ReportFailure(version, result.Failure ?? $"'{FilePath}' could not be written");
            }
        }
    }

    private void ReportFailure(long version, string failure)
    {
        if (!_lastWriteFailed)
        {
            Log.Error($"Progress is not being saved: {failure}. The previous save is kept; the game will try again.");
        }

        _lastWriteFailed = true;
        SaveFailure = failure;
        _retryAfterTick = Clock() + RetryDelayMilliseconds;

        // The newest snapshot did not reach the disk: the store is dirty again, for the retry.
        if (version == _snapshotOf)
        {
            _snapshotOf = _savedOf;
            if (_snapshotOf == _changeCount)
            {
                _snapshotOf = -1;
            }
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
            _changeCount++;
            Log.Warning($"Loaded saved progress from the backup '{BackupPath}'.");
            return;
        }

        LoadedFrom = StoreLoadSource.Defaults;
        if (mainDamaged || backupDamaged)
        {
            Log.Warning($"No readable saved progress was found in '{Path.GetDirectoryName(FilePath)}'; starting from a fresh save.");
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
            Log.Error($"Could not read saved progress '{path}': {AtomicFileWriter.Reason(ex)}.");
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
            Log.Error($"Saved progress '{path}' cannot be read: {reason}. It could not be moved aside ({AtomicFileWriter.Reason(ex)}).");
        }
    }

    /// <summary>
    /// Where a damaged file at <paramref name="path"/> is kept aside: <c>name.corrupt</c>, or a
    /// timestamped name when an older one is already there. Other files of the data folder use it too.
    /// </summary>
    public static string CorruptPathFor(string path)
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
