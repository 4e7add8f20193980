using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Tests.Storage;

/// <summary>
/// Collects log lines while alive. Other tests log at the same time, so checks should look
/// for lines that name the test's own files.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly object _gate = new();

    public LogCapture()
    {
        Log.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Lines(LogLevel level, string mustContain)
    {
        lock (_gate)
        {
            return _lines.Where(l => l.Level == level && l.Message.Contains(mustContain, StringComparison.Ordinal))
                .Select(l => l.Message)
                .ToList();
        }
    }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add((level, message));
        }
    }
}
