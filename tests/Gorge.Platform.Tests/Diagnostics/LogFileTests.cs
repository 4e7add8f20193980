/*
 * Checks the shared static log end to end: what reaches the open file, listeners and the console,
 * how an earlier log is kept, and what happens when a file can't be opened. Each test opens real
 * files in a temporary folder, logs through the static Log, then reads the text back. Since Log
 * keeps its file, console flag and listeners in static state, a test has to undo what it changed.
 * Dispose closes the file, while finally blocks restore the console and detach the listener.
 */
using System.Text.RegularExpressions;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Tests.Storage;

namespace Gorge.Platform.Tests.Diagnostics;

/// <summary>
/// The log file is process-wide, so these run one after another in one class; other tests
/// may log into the open file meanwhile, so checks look for this class's own lines.
/// </summary>
public sealed partial class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Closing comes first because some platforms refuse to delete a file that is still open. It
    /// also stops later log lines from going into a folder that is gone, even when a test failed
    /// before its own CloseFile.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        _folder.Dispose();
    }

    /// <summary>
    /// Anchored at the start only, so it checks the prefix, such as "2024-01-02 03:04:05.678 [warn]
    /// ", and leaves the message to the EndsWith checks.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[(debug|info|warn|error)\] ")]
    private static partial Regex StampedLine();

    [Fact]
    public void Every_line_is_written_with_a_timestamp_and_its_level_and_still_reaches_listeners()
    {
        string path = _folder.File("gorge.log");
        // A fresh GUID in each message lets the file and listener checks pick out this test's
        // lines.
        string tag = Guid.NewGuid().ToString("N");
        var heard = new List<string>();
        void Listener(LogLevel level, string message)
        {
            if (message.Contains(tag, StringComparison.Ordinal))
            {
                heard.Add(level + ":" + message);
            }
        }

        Log.LineWritten += Listener;
        try
        {
            Assert.True(Log.OpenFile(path));
            Assert.Equal(Path.GetFullPath(path), Log.FilePath);
            Log.Info("started " + tag);
            Log.Warning("low blood " + tag);
            Log.Error("missing panel " + tag);
            Log.Debug("11111 " + tag);

            // Flushed per line: readable while still open, as after a crash.
            string[] lines = ReadShared(path).Where(l => l.Contains(tag, StringComparison.Ordinal)).ToArray();
            Assert.Equal(4, lines.Length);
            Assert.All(lines, l => Assert.Matches(StampedLine(), l));
            Assert.EndsWith("[info] started " + tag, lines[0], StringComparison.Ordinal);
            Assert.EndsWith("[warn] low blood " + tag, lines[1], StringComparison.Ordinal);
            Assert.EndsWith("[error] missing panel " + tag, lines[2], StringComparison.Ordinal);
            Assert.EndsWith("[debug] 11111 " + tag, lines[3], StringComparison.Ordinal);
            // Listeners get the enum value and the bare message, so a warning is heard as
            // "Warning:" here although the file shows "[warn]".
            Assert.Equal(["Info:started " + tag, "Warning:low blood " + tag, "Error:missing panel " + tag, "Debug:11111 " + tag], heard);

            Log.CloseFile();
            Assert.Null(Log.FilePath);
            Log.Info("after close " + tag);
            Assert.DoesNotContain(File.ReadAllLines(path), l => l.Contains("after close", StringComparison.Ordinal));
            // Four lines before the close and one after make five: closing the file ends the
            // writing but not the notifications.
            Assert.Equal(5, heard.Count);
        }
        finally
        {
            // The event is static, so a handler left attached would go on hearing lines from later
            // tests.
            Log.LineWritten -= Listener;
        }
    }

    [Fact]
    public void Debug_lines_never_reach_the_console()
    {
        string tag = Guid.NewGuid().ToString("N");
        var console = new StringWriter();
        // Console streams and the flag are process-wide, so they are saved here and put back in
        // the finally block before the asserts run.
        var (oldOut, oldError, oldFlag) = (Console.Out, Console.Error, Log.WriteToConsole);
        Console.SetOut(console);
        // Output and error share one writer, so a debug line is caught whichever stream it would
        // take.
        Console.SetError(console);
        Log.WriteToConsole = true;
        try
        {
            Log.Debug("debug " + tag);
            Log.Info("info " + tag);
        }
        finally
        {
            Log.WriteToConsole = oldFlag;
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        Assert.DoesNotContain("debug " + tag, console.ToString(), StringComparison.Ordinal);
        Assert.Contains("info " + tag, console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_keeps_the_previous_runs_log_as_the_old_log()
    {
        string path = _folder.File("gorge.log");
        string old = _folder.File("gorge.old.log");
        // An old log already in place shows that the second opening replaces it rather than
        // failing or appending to it.
        File.WriteAllText(old, "two runs ago\n");

        Log.OpenFile(path);
        Log.Info("first run");
        Log.CloseFile();
        // This second opening moves the "first run" text to gorge.old.log and starts gorge.log
        // afresh.
        Log.OpenFile(path);
        Log.Info("second run");
        Log.CloseFile();

        Assert.Contains(File.ReadAllLines(old), l => l.EndsWith("first run", StringComparison.Ordinal));
        Assert.DoesNotContain(File.ReadAllLines(old), l => l.Contains("two runs ago", StringComparison.Ordinal));
        string[] current = File.ReadAllLines(path);
        Assert.Contains(current, l => l.EndsWith("second run", StringComparison.Ordinal));
        Assert.DoesNotContain(current, l => l.Contains("first run", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_a_warning_and_the_game_goes_on()
    {
        // A plain file stands where the path needs a folder, so opening fails whatever rights the
        // test runs with.
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        using var capture = new LogCapture();

        Assert.False(Log.OpenFile(Path.Combine(blocker, "gorge.log")));
        Assert.Null(Log.FilePath);
        Assert.Single(capture.Lines(LogLevel.Warning, blocker));
    }

    /// <summary>
    /// The ".old" goes before the last dot only: "a.b.txt" becomes "a.b.old.txt", and a name
    /// without an extension gets it at the end.
    /// </summary>
    [Theory]
    [InlineData("/data/gorge.log", "/data/gorge.old.log")]
    [InlineData("/data/run", "/data/run.old")]
    [InlineData("/data/a.b.txt", "/data/a.b.old.txt")]
    public void The_old_log_name_keeps_the_extension(string path, string expected)
    {
        Assert.Equal(expected, Log.OldPathFor(path));
    }

    /// <summary>
    /// Sharing must include Write because Log still holds the file open for writing. Splitting on
    /// '\n' alone would leave a '\r' at the end of a line, so the EndsWith checks also depend on
    /// lines that end in a bare '\n'.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
