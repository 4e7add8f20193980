/*
 * Exercises an integer key-value store by writing through one instance and reading back through
 * another opened on the same folder, so the asserted values come from disk and not from memory.
 * xUnit builds a new instance of the class for each test, which gives each test its own folder and
 * disposes it afterwards. Flush has the file ready when it returns, whereas after
 * WriteBehindIfDirty or FlushNow the tests call WaitForWrites before they look at the file. Timing
 * is driven through the store's Clock and SaveInterval, so no test has to sleep.
 */
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Platform.Tests.Storage;

public sealed class PersistentStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_restart()
    {
        var store = PersistentStore.Open(_folder.Path);
        store.SetInt("Levle", 7);
        // Zero is read back below with a default of 100, so a store that took a stored zero for an
        // absent key would return 100 and fail.
        store.SetInt("blood", 0);
        // The two ends of the int range and a key outside ASCII check that number formatting and
        // text encoding lose nothing on the way through the file.
        store.SetInt("Exp", int.MinValue);
        store.SetInt("MaxExp", int.MaxValue);
        store.SetInt("名前", 3);
        Assert.True(store.Flush());

        var reopened = PersistentStore.Open(_folder.Path);

        Assert.Equal(StoreLoadSource.File, reopened.LoadedFrom);
        // Loading fills in values but must not count as a change, or each start would cause a
        // needless write.
        Assert.False(reopened.IsDirty);
        Assert.Equal(7, reopened.GetInt("Levle", 1));
        Assert.Equal(0, reopened.GetInt("blood", 100));
        Assert.Equal(int.MinValue, reopened.GetInt("Exp"));
        Assert.Equal(int.MaxValue, reopened.GetInt("MaxExp", 80));
        Assert.Equal(3, reopened.GetInt("名前"));
        Assert.Equal(5, reopened.Count);
    }

    [Fact]
    public void Absent_keys_read_their_default_and_keys_are_case_sensitive()
    {
        var store = new PersistentStore();
        store.SetInt("Shield", 2);

        Assert.Equal(1, store.GetInt("shield", 1));
        // With no default argument, an absent key reads as 0.
        Assert.Equal(0, store.GetInt("Meteorite"));
        Assert.True(store.HasKey("Shield"));
        Assert.False(store.HasKey("shield"));

        store.DeleteKey("Shield");
        Assert.False(store.HasKey("Shield"));
        Assert.Equal(1, store.GetInt("Shield", 1));
    }

    [Fact]
    public void Write_behind_saves_a_changed_store_at_most_once_per_interval()
    {
        // The lambda given to Clock captures this local, so adding to it is how the test lets time
        // pass.
        long now = 1_000;
        var store = PersistentStore.Open(_folder.Path);
        store.Clock = () => now;
        Assert.False(store.IsDirty);
        // A clean store has nothing to save, so the call returns false and does not even create
        // the file.
        Assert.False(store.WriteBehindIfDirty());
        Assert.False(File.Exists(store.FilePath));

        store.SetInt("Money", 5);
        Assert.True(store.IsDirty);
        Assert.True(store.WriteBehindIfDirty());
        // The store counts as clean as soon as the write is handed over, before the file is known
        // to exist; that is why WaitForWrites comes before the file check.
        Assert.False(store.IsDirty);
        store.WaitForWrites();
        Assert.True(File.Exists(store.FilePath));

        // Setting the same value again, or deleting what is absent, is no change.
        store.SetInt("Money", 5);
        store.DeleteKey("nothing");
        Assert.False(store.IsDirty);

        // Changes within the interval wait for it; many frames of them cost one write.
        store.SetInt("Money", 6);
        now += 400;
        Assert.False(store.WriteBehindIfDirty());
        store.SetInt("Money", 7);
        store.SetInt("Levle", 2);
        // 400 + 599 = 999 clock units since the last save is still too early, and one more unit
        // makes the full 1000 and lets the save through.
        now += 599;
        Assert.False(store.WriteBehindIfDirty());
        Assert.True(store.IsDirty);
        now += 1;
        Assert.True(store.WriteBehindIfDirty());
        Assert.False(store.WriteBehindIfDirty());
        store.WaitForWrites();
        // One write for the first value and one for the three later changes together; the refused
        // calls add nothing.
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(7, PersistentStore.Open(_folder.Path).GetInt("Money"));

        // A save asked for at once does not wait for the interval.
        store.SetInt("Levle", 3);
        Assert.True(store.FlushNow());
        // The second call returns false because the first already took the only change.
        Assert.False(store.FlushNow());
        store.WaitForWrites();
        Assert.Equal(3, PersistentStore.Open(_folder.Path).GetInt("Levle"));
    }

    [Fact]
    public void A_warm_store_saves_without_garbage_on_the_game_thread()
    {
        var store = PersistentStore.Open(_folder.Path);
        // A zero interval lets the write-behind go right after the immediate save in the measured
        // code; otherwise it could be refused.
        store.SaveInterval = TimeSpan.Zero;
        string[] keys = ["blood", "Exp", "Levle", "MaxExp", "Missile", "Bullet", "Meteorite", "Shield", "HoleBullet", "Bigger", "Money"];
        // Each key exists before measuring, so the saves below change existing entries and never
        // grow the store.
        foreach (string key in keys)
        {
            store.SetInt(key, 1);
        }

        // What a hit and a level-up do: change a value, save at once or at the end of the frame, collect the outcome.
        long SaveTwice(int value)
        {
            // The counter covers the calling thread only, and it is read again before
            // WaitForWrites, so neither background work nor the waiting is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.SetInt("blood", value);
            Assert.True(store.FlushNow());
            store.SetInt("Exp", value);
            Assert.True(store.WriteBehindIfDirty());
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            store.WaitForWrites();
            // False here means that nothing is left to save once both writes are done.
            Assert.False(store.FlushNow());
            return allocated;
        }

        // The first round warms up code and buffers, so its result is ignored. The next value has
        // more digits than 50 and the last has fewer, so a change in text length must not allocate
        // either.
        SaveTwice(50);
        Assert.Equal(0, SaveTwice(99999));
        Assert.Equal(0, SaveTwice(7));
        Assert.Equal(7, PersistentStore.Open(_folder.Path).GetInt("Exp"));
    }

    [Fact]
    public void Every_write_keeps_the_previous_file_as_backup()
    {
        var store = PersistentStore.Open(_folder.Path);
        store.SetInt("Levle", 1);
        store.Flush();
        store.SetInt("Levle", 2);
        // The second flush moves the file holding 1 aside as the backup and puts the one holding 2
        // in its place.
        store.Flush();

        Assert.Equal(2, PersistentStore.Open(_folder.Path).GetInt("Levle"));
        // With the main file gone, opening falls back to the backup, which is one save behind and
        // so reads 1 instead of 2.
        File.Delete(store.FilePath!);
        var fromBackup = PersistentStore.Open(_folder.Path);
        Assert.Equal(StoreLoadSource.Backup, fromBackup.LoadedFrom);
        Assert.Equal(1, fromBackup.GetInt("Levle"));
        Assert.False(File.Exists(store.TempPath), "no temporary file is left after a write");
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_the_file()
    {
        var store = PersistentStore.Open(_folder.Path);
        store.SaveInterval = TimeSpan.Zero;
        store.SetInt("Levle", 4);
        store.SetInt("enterTime", 1);
        store.Flush();

        // Only memory is emptied here; the file keeps its two values until the save that follows.
        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.Count);
        Assert.Equal(1, store.GetInt("Levle", 1));
        store.WriteBehindIfDirty();
        store.WaitForWrites();

        var reopened = PersistentStore.Open(_folder.Path);
        // The source is File and not Defaults: a saved empty store is a valid file, distinct from
        // having none.
        Assert.Equal(StoreLoadSource.File, reopened.LoadedFrom);
        Assert.Equal(0, reopened.Count);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_changes_in_memory()
    {
        var store = PersistentStore.Open(_folder.Path);
        store.SetInt("Levle", 3);
        store.Flush();
        string before = File.ReadAllText(store.FilePath!);

        // A folder where the temporary file should go makes the write fail before any rename.
        Directory.CreateDirectory(store.TempPath!);
        // Capturing starts after the good save, so an error line found below belongs to the
        // failing one.
        using var log = new LogCapture();
        store.SetInt("Levle", 4);

        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(4, store.GetInt("Levle"));
        Assert.Equal(before, File.ReadAllText(store.FilePath!));
        Assert.NotEmpty(log.Lines(LogLevel.Error, store.FilePath!));

        Directory.Delete(store.TempPath!);
        // Nothing is set again before this retry, so it can only succeed with 4 if the failed
        // attempt left both the value and the dirty flag in place.
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal(4, PersistentStore.Open(_folder.Path).GetInt("Levle"));
    }

    [Fact]
    public void The_file_is_readable_json_sorted_by_key()
    {
        var store = PersistentStore.Open(_folder.Path);
        store.SetInt("b", 2);
        store.SetInt("a", -1);
        store.Flush();

        string text = File.ReadAllText(store.FilePath!);
        Assert.Contains("\"format\": \"gorge-prefs\"", text, StringComparison.Ordinal);
        Assert.Contains("\"version\": 1", text, StringComparison.Ordinal);
        // The key b is set first, so finding a ahead of it shows that the order follows the keys
        // and not the calls.
        Assert.True(text.IndexOf("\"a\": -1", StringComparison.Ordinal) < text.IndexOf("\"b\": 2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_has_the_same_bytes_whatever_was_written_before_it()
    {
        string newLine = Environment.NewLine;
        // Lines are joined with the platform's line break, but the last one always ends in a plain
        // line feed. Keys are in ordinal order, which puts capitals before small letters and é
        // after both: Exp, Levle, blood, é-key.
        string expected = string.Join(newLine,
            "{",
            "  \"format\": \"gorge-prefs\",",
            "  \"version\": 1,",
            "  \"values\": {",
            "    \"Exp\": 40,",
            "    \"Levle\": 3,",
            "    \"blood\": -1,",
            "    \"é-key\": 7",
            "  }",
            "}") + "\n";
        var store = PersistentStore.Open(_folder.Path);

        // A longer save first, so a shorter one after it would show anything left of it.
        for (int i = 0; i < 50; i++)
        {
            store.SetInt("long-key-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
        }

        Assert.True(store.Flush());
        store.DeleteAll();
        store.SetInt("blood", -1);
        store.SetInt("é-key", 7);
        store.SetInt("Levle", 3);
        store.SetInt("Exp", 40);
        Assert.True(store.Flush());

        Assert.Equal(expected, File.ReadAllText(store.FilePath!, System.Text.Encoding.UTF8));
        // ReadAllText drops a byte order mark, so only the byte comparison would notice one at the
        // start of the file.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(store.FilePath!));
    }

    [Fact]
    public void An_in_memory_store_touches_no_disk()
    {
        var store = new PersistentStore();
        store.SetInt("Levle", 2);

        Assert.True(store.IsInMemory);
        Assert.Null(store.FilePath);
        Assert.True(store.IsDirty);
        // Without a file the call still reports success and clears the dirty flag, while the
        // values stay readable.
        Assert.True(store.WriteBehindIfDirty());
        Assert.False(store.IsDirty);
        Assert.Equal(2, store.GetInt("Levle"));
    }

    [Fact]
    public void Opening_creates_a_missing_folder_on_first_write()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        string nested = Path.Combine(_folder.Path, "a", "b");
        var store = PersistentStore.Open(nested);
        Assert.Equal(StoreLoadSource.Defaults, store.LoadedFrom);
        store.SetInt("x", 1);

        Assert.True(store.Flush());
        Assert.True(File.Exists(Path.Combine(nested, PersistentStore.DefaultFileName)));
    }
}
