using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge;

/// <summary>
/// The last word of a run that failed where nothing else caught it: on the main thread, on another thread, or
/// in a task nobody waited for. The whole exception goes to the log file, the saved progress is written if it
/// still can be, and the console gets one line that says where to look.
/// </summary>
public static class CrashHandler
{
    /// <summary>The exit code of a run that stopped on an unexpected error.</summary>
    public const int ExitCode = 70;

    private static int reported;

    /// <summary>Catches what escapes any thread or task for the rest of the process.</summary>
    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var error = e.ExceptionObject as Exception ?? new InvalidOperationException($"A non-exception was thrown: {e.ExceptionObject}");
            Environment.Exit(Report(error, $"on thread \"{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture)}\""));
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            e.SetObserved();
            Environment.Exit(Report(e.Exception, "in a background task"));
        };
    }

    /// <summary>
    /// Logs <paramref name="error"/> with its trace, flushes the store and tells the console where the log is.
    /// Only the first error of a process is reported; a second one from another thread waits for nothing.
    /// Returns <see cref="ExitCode"/>.
    /// </summary>
    public static int Report(Exception error, string where)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0)
        {
            return ExitCode;
        }

        string? logPath = Log.FilePath;
        bool toConsole = Log.WriteToConsole;

        // The trace belongs in the file; the console gets the one line below (or the trace when there is no file).
        Log.WriteToConsole = toConsole && logPath is null;
        try
        {
            Log.Error($"Gorge stopped on an unexpected error {where}", error);
        }
        finally
        {
            Log.WriteToConsole = toConsole;
        }

        SaveWhatCanBe();
        Console.Error.WriteLine(logPath is not null
            ? $"Gorge stopped on an unexpected error; the details are in {logPath}"
            : "Gorge stopped on an unexpected error (no log file was open; the details are above).");
        return ExitCode;
    }

    private static void SaveWhatCanBe()
    {
        try
        {
            Prefs.Current.Flush();
        }
        catch (Exception e)
        {
            Log.Error("The progress could not be saved after the error", e);
        }
    }
}
