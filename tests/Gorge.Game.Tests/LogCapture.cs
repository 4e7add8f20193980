/*
 * Subscribes to the static log event on construction and stores what arrives until Dispose
 * unsubscribes, so an instance belongs in a using statement.
 */
using Gorge.Platform.Diagnostics;

namespace Gorge.Game.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> handler;

    public LogCapture()
    {
        handler = (level, message) => Lines.Add((level, message));
        Log.LineWritten += handler;
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Dispose() => Log.LineWritten -= handler;
}
