/*
 * Plants damaged, leftover or hand-edited files in a temporary folder, opens a PersistentStore on
 * it and checks which source it loaded from, which values it holds and how it left the files.
 * Opening tries the main file, then its backup, then falls back to defaults, and moves each
 * refused file to a .corrupt name with an error logged. Several tests then save and open again, to
 * show that the folder is usable after recovery.
 */
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Platform.Tests.Storage;

/// <summary>What the store does with files left by crashes, bad edits and failing disks.</summary>
public sealed class PersistentStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File(PersistentStore.DefaultFileName);

    /// <summary>
    /// This and TempPath repeat the suffixes the writer uses, because the tests must plant or look
    /// for files at exactly those names.
    /// </summary>
    private string BackupPath => MainPath + ".bak";

    private string TempPath => MainPath + ".tmp";

    /// <summary>
    /// The first item only labels the case in a failure message. Many rows put a valid Exp before
    /// the fault, so a reader that applied values as it went would be caught. The two range rows
    /// lie one past each end of a 32-bit integer: 2147483648 and -2147483649.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\n  \"format\": \"gorge-prefs\",\n  \"version\": 1,\n  \"values\": {\n    \"Exp\": 40,\n    \"Lev" },
        { "garbage", "\u0001\u0002\u00ffPK\u0003\u0004 not json" },
        { "not an object", "[1, 2, 3]" },
        { "string value", """{"format":"gorge-prefs","version":1,"values":{"Exp":40,"Levle":"3"}}""" },
        { "fractional value", """{"format":"gorge-prefs","version":1,"values":{"Exp":40,"Levle":2.5}}""" },
        { "value too large", """{"format":"gorge-prefs","version":1,"values":{"Exp":40,"Levle":2147483648}}""" },
        { "value too small", """{"format":"gorge-prefs","version":1,"values":{"Exp":40,"Levle":-2147483649}}""" },
        { "null value", """{"format":"gorge-prefs","version":1,"values":{"Exp":40,"Levle":null}}""" },
        { "duplicate key", """{"format":"gorge-prefs","version":1,"values":{"Exp":40,"Exp":41}}""" },
        { "values not an object", """{"format":"gorge-prefs","version":1,"values":[40]}""" },
        { "no values", """{"format":"gorge-prefs","version":1}""" },
        { "foreign format", """{"format":"something-else","version":1,"values":{"Exp":40}}""" },
        { "newer version", """{"format":"gorge-prefs","version":99,"values":{"Exp":40}}""" },
        { "trailing comma", """{"format":"gorge-prefs","version":1,"values":{"Exp":40,}}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_and_never_half_applied(string what, string content)
    {
        File.WriteAllText(MainPath, content);
        using var log = new LogCapture();

        var store = PersistentStore.Open(_folder.Path);

        // No backup was planted, so refusing the main file leaves only defaults.
        Assert.Equal(StoreLoadSource.Defaults, store.LoadedFrom);
        Assert.Equal(0, store.Count); // not even the sound "Exp" that came before the fault
        // The file is moved, not copied, so the next start does not meet the same damage again.
        Assert.False(File.Exists(MainPath), what);
        Assert.Equal(content, File.ReadAllText(MainPath + ".corrupt"));
        // Filtered by this test's own path, since the capture also receives lines from tests
        // running at the same time.
        var errors = log.Lines(LogLevel.Error, MainPath);
        Assert.Single(errors);
        Assert.Contains("cannot be read", errors[0], StringComparison.Ordinal);
        Assert.Contains(MainPath + ".corrupt", errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The reason must be specific: the key at fault, the duplicate, the largest value allowed, or
    /// broken JSON. The last row is cut off before its closing braces.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"gorge-prefs","version":1,"values":{"Levle":"3"}}""", "\"Levle\"")]
    [InlineData("""{"format":"gorge-prefs","version":1,"values":{"Exp":1,"Exp":2}}""", "appears twice")]
    [InlineData("""{"format":"gorge-prefs","version":1,"values":{"Exp":9999999999}}""", "2147483647")]
    [InlineData("""{"format":"gorge-prefs","version":1,"values":{"Exp":1""", "not valid JSON")]
    public void The_error_says_why_the_file_was_refused(string content, string reasonPart)
    {
        File.WriteAllText(MainPath, content);
        using var log = new LogCapture();

        PersistentStore.Open(_folder.Path);

        Assert.Contains(reasonPart, Assert.Single(log.Lines(LogLevel.Error, MainPath)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_backup_is_used_when_the_main_file_is_damaged()
    {
        var store = PersistentStore.Open(_folder.Path);
        store.SetInt("Levle", 5);
        store.Flush();
        // The second save moves the first one into the backup, so the main file holds 6 and the
        // backup 5, one save behind.
        store.SetInt("Levle", 6);
        store.Flush();
        File.WriteAllText(MainPath, "{\"format\":\"gorge-prefs\",\"vers");

        var recovered = PersistentStore.Open(_folder.Path);

        Assert.Equal(StoreLoadSource.Backup, recovered.LoadedFrom);
        // The price of recovery is the latest save: 5 comes back, not 6.
        Assert.Equal(5, recovered.GetInt("Levle"));
        Assert.True(File.Exists(MainPath + ".corrupt"));

        // The first frame-end write puts a sound main file back, and the backup stays usable.
        Assert.True(recovered.WriteBehindIfDirty());
        recovered.WaitForWrites();
        Assert.Equal(5, PersistentStore.Open(_folder.Path).GetInt("Levle"));
        // Loading from File shows that the main file itself was restored, since the backup would
        // give 5 too.
        Assert.Equal(StoreLoadSource.File, PersistentStore.Open(_folder.Path).LoadedFrom);
    }

    [Fact]
    public void Defaults_when_both_the_file_and_its_backup_are_damaged()
    {
        File.WriteAllText(MainPath, "garbage");
        // The backup is valid JSON and fails only because its value is a boolean, so it goes
        // through the same value checks as the main file.
        File.WriteAllText(BackupPath, "{\"format\":\"gorge-prefs\",\"version\":1,\"values\":{\"Levle\":true}}");
        using var log = new LogCapture();

        var store = PersistentStore.Open(_folder.Path);

        Assert.Equal(StoreLoadSource.Defaults, store.LoadedFrom);
        Assert.Equal(0, store.Count);
        Assert.True(File.Exists(MainPath + ".corrupt"));
        Assert.True(File.Exists(BackupPath + ".corrupt"));
        // Each refused file gets its own error line. The two filters do not overlap, because the
        // backup's copy has .bak before .corrupt.
        Assert.Single(log.Lines(LogLevel.Error, MainPath + ".corrupt"));
        Assert.Single(log.Lines(LogLevel.Error, BackupPath + ".corrupt"));
    }

    [Fact]
    public void An_older_corrupt_copy_is_never_overwritten()
    {
        // Takes the plain .corrupt name in advance, so both later copies need names of their own.
        File.WriteAllText(MainPath + ".corrupt", "first");
        File.WriteAllText(MainPath, "second");
        PersistentStore.Open(_folder.Path);
        File.WriteAllText(MainPath, "third");
        PersistentStore.Open(_folder.Path);

        Assert.Equal("first", File.ReadAllText(MainPath + ".corrupt"));
        // The pattern needs an extra part before .corrupt, which leaves out the plain copy checked
        // above. The contents are sorted because GetFiles promises no order.
        var copies = Directory.GetFiles(_folder.Path, PersistentStore.DefaultFileName + ".*.corrupt")
            .Select(File.ReadAllText)
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(["second", "third"], copies);
    }

    /// <summary>
    /// Even the complete file with 99 must be ignored: until the rename, a temporary file does not
    /// count as a save.
    /// </summary>
    [Theory]
    [InlineData("a complete temporary file", "{\"format\":\"gorge-prefs\",\"version\":1,\"values\":{\"Levle\":99}}")]
    [InlineData("a half-written temporary file", "{\"format\":\"gorge-prefs\",\"version\":1,\"values\":{\"Lev")]
    [InlineData("an empty temporary file", "")]
    public void A_crash_before_the_rename_leaves_the_last_save_intact(string what, string tempContent)
    {
        var store = PersistentStore.Open(_folder.Path);
        store.SetInt("Levle", 3);
        store.Flush();

        // The game died after writing the temporary file and before renaming it.
        File.WriteAllText(TempPath, tempContent);

        var reopened = PersistentStore.Open(_folder.Path);
        Assert.Equal(StoreLoadSource.File, reopened.LoadedFrom);
        Assert.Equal(3, reopened.GetInt("Levle"));
        // Opening removes the leftover, and the next check shows it is not kept as a corrupt copy
        // either.
        Assert.False(File.Exists(TempPath), what);
        Assert.False(File.Exists(MainPath + ".corrupt"));

        // Saving again shows that the leftover does not get in the way of the next temporary file.
        reopened.SetInt("Levle", 4);
        Assert.True(reopened.Flush());
        Assert.Equal(4, PersistentStore.Open(_folder.Path).GetInt("Levle"));
    }

    [Fact]
    public void A_crash_before_the_first_save_ever_starts_from_defaults()
    {
        // Only a temporary file exists, with no main file or backup, so there is nothing to
        // recover.
        File.WriteAllText(TempPath, "{\"format\":\"gorge-prefs\",\"vers");

        var store = PersistentStore.Open(_folder.Path);

        Assert.Equal(StoreLoadSource.Defaults, store.LoadedFrom);
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(TempPath));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_and_unknown_fields_still_loads()
    {
        // WriteAllText adds no byte order mark by default, so the text carries its own. The
        // unknown note field must be skipped, not treated as damage.
        File.WriteAllText(
            MainPath,
            "\uFEFF{\"format\":\"gorge-prefs\",\"version\":1,\"note\":\"hand edited\",\"values\":{\"Levle\":8}}");

        var store = PersistentStore.Open(_folder.Path);

        Assert.Equal(StoreLoadSource.File, store.LoadedFrom);
        Assert.Equal(8, store.GetInt("Levle"));
    }
}
