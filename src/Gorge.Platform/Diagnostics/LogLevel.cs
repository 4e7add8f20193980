namespace Gorge.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Frequent diagnostic lines: the log file only, never the console.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
