using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Storage;

/// <summary>
/// The game's view of the saved progress: static calls on the <see cref="Current"/> store.
/// The host sets <see cref="Current"/> at start-up to the store in the data folder; until then
/// (tests, headless runs) it is an empty in-memory store. Main thread only.
/// </summary>
public static class Prefs
{
    private static PersistentStore s_current = new();

    /// <summary>The store every call goes to; never null.</summary>
    public static PersistentStore Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Start-up of the host: opens the store kept in <paramref name="folder"/>, wipes it when
    /// <paramref name="resetProgress"/> is set (written at once, so the wipe holds even if the
    /// game dies in its first frame), makes it <see cref="Current"/> and returns it.
    /// </summary>
    public static PersistentStore OpenIn(string folder, bool resetProgress = false)
    {
        var store = PersistentStore.Open(folder);
        if (resetProgress)
        {
            store.DeleteAll();
            store.Flush();
            Log.Info($"Saved progress in '{store.FilePath}' was reset.");
        }
        else
        {
            Log.Info($"Saved progress: '{store.FilePath}' ({store.Count} keys, from {store.LoadedFrom}).");
        }

        Current = store;
        return store;
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    public static int GetInt(string key, int defaultValue = 0) => s_current.GetInt(key, defaultValue);

    /// <summary>Stores a value; it reaches the disk at the end of the frame.</summary>
    public static void SetInt(string key, int value) => s_current.SetInt(key, value);

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => s_current.HasKey(key);

    /// <summary>Removes one key.</summary>
    public static void DeleteKey(string key) => s_current.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => s_current.DeleteAll();

    /// <summary>
    /// Saves now without waiting for the disk (see <see cref="PersistentStore.FlushNow"/>).
    /// Returns false when the last save that finished had failed (logged).
    /// </summary>
    public static bool Save()
    {
        s_current.FlushNow();
        return s_current.SaveFailure is null;
    }

    /// <summary>Saves now without waiting for the disk: for a level-up, a death, a pause, focus loss.</summary>
    public static void FlushNow() => s_current.FlushNow();
}
