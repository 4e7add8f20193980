/*
 * Reports two errors to the crash handler, one after the other, and checks what is left behind:
 * the log file, one line on the error console, the exit code and the saved progress. The log file,
 * the console's error writer and the current preferences are process-wide, so the test redirects
 * them to a temporary folder and a string, and restores them before it reads the results.
 */
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Run;

public sealed class CrashHandlerTests
{
    /// <summary>
    /// An exception gets its stack trace only by being thrown, and the log check looks for this
    /// method's name in that trace.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the frame broke");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void An_escaped_error_goes_to_the_log_with_its_trace_saves_the_progress_and_says_where_the_log_is()
    {
        using var folder = new TempFolder();
        var savedError = Console.Error;
        var savedStore = Prefs.Current;
        var error = new StringWriter();
        string logPath = folder.File("gorge.log");
        var store = PersistentStore.Open(folder.Path);
        try
        {
            Log.OpenFile(logPath);
            Prefs.Current = store;
            store.SetInt("Levle", 4);
            Console.SetError(error);

            Assert.Equal(CrashHandler.ExitCode, CrashHandler.Report(Thrown(), "in the game loop"));

            // A second error (another thread failing at the same moment) adds nothing.
            Assert.Equal(CrashHandler.ExitCode, CrashHandler.Report(new InvalidOperationException("second"), "elsewhere"));
        }
        finally
        {
            Console.SetError(savedError);
            // The log is closed and pending store writes are awaited before the checks, which read
            // both back from disk.
            Log.CloseFile();
            store.WaitForWrites();
            Prefs.Current = savedStore;
        }

        Assert.NotEqual(0, CrashHandler.ExitCode);
        string log = File.ReadAllText(logPath);
        Assert.Contains("Gorge stopped on an unexpected error in the game loop", log, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the frame broke", log, StringComparison.Ordinal);
        Assert.Contains($"at {typeof(CrashHandlerTests).FullName}.{nameof(Thrown)}", log, StringComparison.Ordinal);
        Assert.DoesNotContain("second", log, StringComparison.Ordinal);

        // A single line is allowed, so this also shows that the second report printed nothing.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Path.GetFullPath(logPath), line, StringComparison.Ordinal);

        // The test itself never asks for a save, so a fresh store can find the 4 only if reporting
        // the error wrote the progress to disk.
        Assert.Equal(4, PersistentStore.Open(folder.Path).GetInt("Levle"));
    }
}
