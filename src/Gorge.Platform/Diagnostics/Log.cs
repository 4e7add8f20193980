using System.Globalization;
using System.Text;

namespace Gorge.Platform.Diagnostics;

/// <summary>
/// The game's log: every line goes to the console (but debug lines), to the log file when one is open,
/// and to any listeners (the run report counts errors and warnings through them).
/// Main thread only; the file itself is guarded so a stray line from another thread
/// cannot tear it.
/// </summary>
public static class Log
{
    private static readonly object s_fileLock = new();
    private static readonly char[] s_stamp = new char[32];
    private static StreamWriter? s_file;

    /// <summary>Raised for every line after it is written.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>When false nothing is written to the console (tests and benches keep quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The open log file, or null when lines go to the console and listeners only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>A diagnostic line for the log file (and listeners); it never reaches the console.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error with the exception's type, message and stack trace.</summary>
    public static void Error(string message, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, message + ": " + exception);
    }

    public static void Write(LogLevel level, string message)
    {
        if (WriteToConsole && level != LogLevel.Debug)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.Write(Prefix(level));
            writer.WriteLine(message);
        }

        if (s_file is not null)
        {
            WriteToFile(level, message);
        }

        LineWritten?.Invoke(level, message);
    }

    /// <summary>
    /// Sends every later line also to <paramref name="path"/>, timestamped with its level.
    /// A file left there by the previous run is first renamed to <c>name.old.ext</c>
    /// (<c>gorge.log</c> becomes <c>gorge.old.log</c>). Each line is flushed as it is written,
    /// so a crash loses nothing. Returns false, with a warning, when the file cannot be opened;
    /// the game then goes on without it. An already open file is closed first.
    /// </summary>
    public static bool OpenFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        CloseFile();

        string full;
        StreamWriter writer;
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (File.Exists(full))
            {
                File.Move(full, OldPathFor(full), overwrite: true);
            }

            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warning($"Cannot open the log file '{path}': {ex.Message.TrimEnd().TrimEnd('.')}. Logging to the console only.");
            return false;
        }

        lock (s_fileLock)
        {
            s_file = writer;
            FilePath = full;
        }

        return true;
    }

    /// <summary>Stops writing to the log file and closes it. Does nothing when none is open.</summary>
    public static void CloseFile()
    {
        lock (s_fileLock)
        {
            var file = s_file;
            s_file = null;
            FilePath = null;
            if (file is null)
            {
                return;
            }

            try
            {
                file.Dispose();
            }
            catch (IOException)
            {
                // Nothing more can be saved of a log whose disk went away.
            }
        }
    }

    /// <summary>The name the previous run's log is kept under: <c>gorge.log</c> -> <c>gorge.old.log</c>.</summary>
    internal static string OldPathFor(string path)
    {
        string folder = Path.GetDirectoryName(path) ?? string.Empty;
        string name = Path.GetFileNameWithoutExtension(path);
        string extension = Path.GetExtension(path);
        return Path.Combine(folder, name + ".old" + extension);
    }

    private static void WriteToFile(LogLevel level, string message)
    {
        string? failure = null;
        lock (s_fileLock)
        {
            var file = s_file;
            if (file is null)
            {
                return;
            }

            try
            {
                // Formatted into a reused buffer: a log line costs no garbage beyond its message.
                DateTime.Now.TryFormat(s_stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                file.Write(s_stamp.AsSpan(0, length));
                file.Write(' ');
                file.Write(Prefix(level));
                file.WriteLine(message);
                file.Flush();
            }
            catch (IOException ex)
            {
                failure = ex.Message;
            }
        }

        if (failure is not null)
        {
            string? path = FilePath;
            CloseFile();
            Warning($"Stopped writing the log file '{path}': {failure}");
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
