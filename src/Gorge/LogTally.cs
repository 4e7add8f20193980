using Gorge.Platform.Diagnostics;

namespace Gorge;

/// <summary>Keeps the error and warning lines logged during a run, for the run report.</summary>
public sealed class LogTally : IDisposable
{
    private readonly Action<LogLevel, string> listener;

    public LogTally()
    {
        listener = OnLine;
        Log.LineWritten += listener;
    }

    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    public void Dispose() => Log.LineWritten -= listener;

    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            Errors.Add(line);
        }
        else if (level == LogLevel.Warning)
        {
            Warnings.Add(line);
        }
    }
}
