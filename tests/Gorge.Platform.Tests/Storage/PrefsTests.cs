/*
 * Checks the static Prefs facade, which passes its calls on to the store held in Prefs.Current.
 * That property is shared by the whole process, so each test remembers the old store and puts it
 * back in a finally block, even when an assertion fails; otherwise later code would keep using a
 * store whose folder is gone.
 */
using Gorge.Platform.Storage;

namespace Gorge.Platform.Tests.Storage;

public sealed class PrefsTests
{
    [Fact]
    public void The_facade_reads_and_writes_the_current_store()
    {
        var previous = Prefs.Current;
        using var folder = new TempFolder();
        try
        {
            var store = PersistentStore.Open(folder.Path);
            Prefs.Current = store;

            Prefs.SetInt("Bigger", 2);
            Assert.True(Prefs.HasKey("Bigger"));
            Assert.Equal(2, Prefs.GetInt("Bigger", 0));
            Assert.True(Prefs.Save());
            // Save may return before the file is complete, so the test waits on the store itself
            // before opening the folder again.
            store.WaitForWrites();
            Assert.Equal(2, PersistentStore.Open(folder.Path).GetInt("Bigger"));

            Prefs.DeleteAll();
            Assert.Equal(1, Prefs.GetInt("Bigger", 1));
            Assert.Throws<ArgumentNullException>(() => Prefs.Current = null!);
        }
        finally
        {
            Prefs.Current = previous;
        }
    }

    [Fact]
    public void Opening_with_reset_wipes_the_saved_file_at_once()
    {
        var previous = Prefs.Current;
        using var folder = new TempFolder();
        try
        {
            var old = PersistentStore.Open(folder.Path);
            old.SetInt("Levle", 9);
            old.Flush();

            Assert.Equal(9, Prefs.OpenIn(folder.Path).GetInt("Levle"));
            var wiped = Prefs.OpenIn(folder.Path, resetProgress: true);

            Assert.Same(wiped, Prefs.Current);
            Assert.False(Prefs.HasKey("Levle"));
            // The reset is already written when OpenIn returns: the store is clean, and a second
            // open finds no values without any flush here.
            Assert.False(wiped.IsDirty);
            Assert.Equal(0, PersistentStore.Open(folder.Path).Count);
        }
        finally
        {
            Prefs.Current = previous;
        }
    }
}
