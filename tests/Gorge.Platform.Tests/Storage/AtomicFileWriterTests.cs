/*
 * Runs atomic saves against real files in a temporary folder, both through AtomicFileWriter
 * directly and through PersistentStore on top of it. Faults come from a stream factory that throws
 * or blocks, or from folders and read-only files standing where the writer wants to write. A test
 * then checks the returned result or the store's state, and what is left on disk. Many finish by
 * opening a second store on the same folder, since that one knows only what reached the files.
 */
using System.Text;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Platform.Tests.Storage;

public sealed class AtomicFileWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Built from the store's default file name, so a writer made here and a store opened on the
    /// folder work on the same file.
    /// </summary>
    private string MainPath => _folder.File(PersistentStore.DefaultFileName);

    /// <summary>Stands for the process dying: nothing in the writer catches it.</summary>
    private sealed class KilledException : Exception;

    [Fact]
    public void A_save_cut_short_at_any_byte_leaves_the_old_or_the_new_file_whole()
    {
        var first = PersistentStore.Open(_folder.Path);
        first.SetInt("Levle", 3);
        first.SetInt("Exp", 10);
        Assert.True(first.Flush());
        byte[] newContent = Encoding.UTF8.GetBytes(
            """{"format":"gorge-prefs","version":1,"values":{"Levle":4,"Exp":25,"Missile":2}}""");

        // The bound is inclusive: with cut equal to the full length the stream has room for
        // everything, so that last pass saves, while every shorter cut throws.
        for (int cut = 0; cut <= newContent.Length; cut++)
        {
            // A for variable is shared by the lambdas that capture it, so the copy ties this
            // pass's stream to its own cut.
            int at = cut;
            var killed = new AtomicFileWriter(MainPath, path => new CutShortStream(path, at, () => new KilledException()));
            bool died = false;
            try
            {
                // Only KilledException is caught, so a writer that turned the cut into an ordinary
                // failed result would fail here.
                Assert.True(killed.Write(newContent).Saved);
            }
            catch (KilledException)
            {
                died = true;
            }

            // A fresh store reads what the dead process left. Requiring File as the source rules
            // out a rescue from the backup or a fall back to defaults.
            var next = PersistentStore.Open(_folder.Path);
            Assert.Equal(StoreLoadSource.File, next.LoadedFrom);
            // Passes that died must still show 3, however many came before, because none of them
            // may touch the main file. Only the completed write shows 4.
            Assert.Equal(died ? 3 : 4, next.GetInt("Levle"));
            Assert.False(File.Exists(MainPath + ".corrupt"), $"cut after {cut} bytes");
        }
    }

    [Fact]
    public void A_full_disk_in_the_middle_of_a_write_keeps_the_old_file_and_leaves_no_temp()
    {
        File.WriteAllText(MainPath, "old");
        // Five bytes reach the temporary file before the throw. Unlike KilledException, an
        // IOException is expected back as a failed result.
        var writer = new AtomicFileWriter(MainPath, path => new CutShortStream(path, 5, () => new IOException("No space left on device.")));

        var result = writer.Write(Encoding.UTF8.GetBytes("new content, longer than five bytes"));

        Assert.False(result.Saved);
        // The exception text ends with a full stop and the expected reason does not: the writer
        // trims it so callers can build the reason into a sentence.
        Assert.Equal($"'{writer.TempPath}' could not be written: No space left on device", result.Failure);
        Assert.Equal("old", File.ReadAllText(MainPath));
        Assert.False(File.Exists(writer.TempPath));
    }

    /// <summary>
    /// The first item is appended to the main path to choose where the folder goes; the second is
    /// the wording expected right after the quoted path.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "", "is a folder, not a file" },
        { ".tmp", "is a folder and stands where the new save is prepared" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_folder_in_place_of_the_file_or_its_temp_is_named_as_such(string suffix, string says)
    {
        Directory.CreateDirectory(MainPath + suffix);
        var writer = new AtomicFileWriter(MainPath);

        var result = writer.Write("{}"u8);

        Assert.False(result.Saved);
        Assert.StartsWith($"'{MainPath + suffix}' {says}", result.Failure, StringComparison.Ordinal);
        // Opening a folder as a file typically gives an access denied error, which would send the
        // player looking at permissions instead of the folder.
        Assert.DoesNotContain("denied", result.Failure, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_folder_in_place_of_the_backup_costs_only_the_backup()
    {
        File.WriteAllText(MainPath, "old");
        Directory.CreateDirectory(MainPath + ".bak");
        var writer = new AtomicFileWriter(MainPath);

        var result = writer.Write("new"u8);

        Assert.True(result.Saved);
        Assert.Equal("new", File.ReadAllText(MainPath));
        // The save still counts as done, so the trouble is reported in BackupProblem and not as a
        // failure.
        Assert.Contains(writer.BackupPath, result.BackupProblem, StringComparison.Ordinal);
        Assert.True(Directory.Exists(writer.BackupPath));
    }

    [Fact]
    public void A_read_only_file_is_not_replaced()
    {
        File.WriteAllText(MainPath, "old");
        File.SetAttributes(MainPath, FileAttributes.ReadOnly);
        try
        {
            var result = new AtomicFileWriter(MainPath).Write("new"u8);

            Assert.False(result.Saved);
            Assert.Contains("read-only", result.Failure, StringComparison.Ordinal);
            Assert.Equal("old", File.ReadAllText(MainPath));
        }
        finally
        {
            // Windows refuses to delete a read-only file, so the attribute is cleared even when an
            // assertion fails, before the folder is disposed.
            File.SetAttributes(MainPath, FileAttributes.Normal);
        }
    }

    [Fact]
    public void A_store_that_cannot_save_says_so_once_with_the_path_and_keeps_the_reason()
    {
        var store = PersistentStore.Open(_folder.Path);
        // With no interval and a clock the test moves itself, every pass of the loop is due for a
        // write.
        store.SaveInterval = TimeSpan.Zero;
        long now = 0;
        store.Clock = () => now;
        Directory.CreateDirectory(MainPath);
        using var log = new LogCapture();

        for (int frame = 0; frame < 5; frame++)
        {
            store.SetInt("Exp", frame);
            store.WriteBehindIfDirty();
            // Lets each background attempt finish and fail before the next begins, so the loop
            // makes separate failures rather than one merged write.
            store.WaitForWrites();
            now += 5_000;
        }

        // Repeated failures for the same reason must give one error line, not one per frame.
        string error = Assert.Single(log.Lines(LogLevel.Error, MainPath));
        Assert.StartsWith($"Progress is not being saved: '{MainPath}' is a folder", error, StringComparison.Ordinal);
        Assert.DoesNotContain("..", error, StringComparison.Ordinal);
        Assert.Contains(MainPath, store.SaveFailure, StringComparison.Ordinal);
        // The unsaved values stay pending, which is what lets the later Flush write them.
        Assert.True(store.IsDirty);

        // With the obstacle gone, Flush succeeds, clears the failure and writes the last value
        // set, 4 from the final pass.
        Directory.Delete(MainPath);
        Assert.True(store.Flush());
        Assert.Null(store.SaveFailure);
        Assert.Equal(4, PersistentStore.Open(_folder.Path).GetInt("Exp"));
    }

    [Fact]
    public void What_the_writer_writes_the_reader_reads_even_near_the_size_limit()
    {
        var store = PersistentStore.Open(_folder.Path);

        // Indented, these keys pass the limit the reader sets; the writer falls back to compact.
        for (int i = 0; i < 40_000; i++)
        {
            store.SetInt("key-é-" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), i);
        }

        Assert.True(store.Flush());
        Assert.InRange(new FileInfo(MainPath).Length, 1, PrefsFileFormat.MaxFileBytes);
        // An indented file starts its entries with a line break and four spaces, so the absence of
        // that pattern shows the compact form was used.
        Assert.DoesNotContain("\n    \"", File.ReadAllText(MainPath), StringComparison.Ordinal);
        var reopened = PersistentStore.Open(_folder.Path);
        Assert.Equal(StoreLoadSource.File, reopened.LoadedFrom);
        Assert.Equal(40_000, reopened.Count);

        // Past what the reader takes, the writer refuses and the last sound file stays.
        using var log = new LogCapture();
        // These come on top of the 40,000 already loaded, making 100,000 keys, too many even for
        // the compact form.
        for (int i = 0; i < 60_000; i++)
        {
            reopened.SetInt("more-" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), i);
        }

        Assert.False(reopened.Flush());
        Assert.Contains("bytes, the most the game reads back", reopened.SaveFailure, StringComparison.Ordinal);
        Assert.Single(log.Lines(LogLevel.Error, MainPath));
        Assert.Equal(40_000, PersistentStore.Open(_folder.Path).Count);
    }

    [Fact]
    public void A_slow_disk_holds_up_no_frame_and_quitting_waits_for_it()
    {
        using var diskReady = new ManualResetEventSlim();
        var store = PersistentStore.Open(_folder.Path, PersistentStore.DefaultFileName, path =>
        {
            // Holds the write until the test sets the event. The timeout keeps a failing test from
            // blocking for good.
            diskReady.Wait(TimeSpan.FromSeconds(30));
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        });
        store.SetInt("Levle", 2);

        // The frame hands the snapshot over and goes on while the disk is stuck.
        Assert.True(store.WriteBehindIfDirty());
        store.SetInt("Levle", 3);
        // True here does not mean the value is on disk: the count is still zero and no file exists
        // while the stream factory is blocked.
        Assert.True(store.FlushNow());
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(MainPath));

        diskReady.Set();
        // Flush waits for the stuck write and for the newer value, so the file ends with 3, not
        // the 2 of the first snapshot.
        Assert.True(store.Flush());
        Assert.Equal(3, PersistentStore.Open(_folder.Path).GetInt("Levle"));
    }

    [Fact]
    public void The_folder_sync_reaches_the_system()
    {
        Assert.True(FolderSync.TrySync(_folder.Path));
        // A missing folder gives true on Windows and false elsewhere, so callers cannot take true
        // as proof that the folder exists.
        Assert.Equal(OperatingSystem.IsWindows(), FolderSync.TrySync(_folder.File("missing")));
    }
}
