using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gorge.Platform.Diagnostics;

namespace Gorge.Game.Services;

/// <summary>
/// The desktop analytics service: nothing leaves the machine. Every event is appended as one JSON line to
/// <see cref="EventsFileName"/> in the data folder, and the remote configuration is a flat JSON object of
/// key/value pairs read from <see cref="RemoteConfigFileName"/> there. Without a folder (an in-memory store:
/// tests, benchmarks) the lines are kept in memory only and there is no remote configuration.
/// A missing, unreadable or malformed configuration is one log line and the defaults; the file is data from
/// outside, so only text, number and true/false values of bounded size are taken, everything else is skipped.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string EventsFileName = "analytics.jsonl";

    public const string RemoteConfigFileName = "remote_config.json";

    /// <summary>A larger configuration file is refused unread.</summary>
    public const int MaxConfigBytes = 64 * 1024;

    /// <summary>Longest key or value taken from the configuration.</summary>
    public const int MaxConfigTextLength = 1024;

    /// <summary>Lines kept in memory (the oldest are dropped beyond this).</summary>
    public const int MaxKeptLines = 256;

    private readonly Dictionary<string, string> remote = new(StringComparer.Ordinal);
    private readonly List<string> lines = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private string? dimension01;
    private bool writeFailed;

    /// <param name="folder">The data folder, or null to keep everything in memory.</param>
    public LocalAnalyticsService(string? folder)
    {
        Folder = string.IsNullOrEmpty(folder) ? null : folder;
    }

    public event Action? RemoteConfigsUpdated;

    public bool IsInitialized { get; private set; }

    /// <summary>The data folder, or null in memory.</summary>
    public string? Folder { get; }

    public string? EventsPath => Folder is null ? null : Path.Combine(Folder, EventsFileName);

    public string? RemoteConfigPath => Folder is null ? null : Path.Combine(Folder, RemoteConfigFileName);

    /// <summary>The most recent event lines, oldest first (also those written to the file).</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Number of values of the last configuration read.</summary>
    public int RemoteConfigCount => remote.Count;

    public void Initialize()
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Log.Info(EventsPath is null ? "analytics: started (local, events kept in memory)" : "analytics: started (local, events to " + EventsPath + ")");
        }

        RefreshRemoteConfig();
    }

    public void SetCustomDimension01(string value)
    {
        dimension01 = value;
        Send("dimension01", value, null);
    }

    public void NewDesignEvent(string eventId) => Send("design", eventId, null);

    public void NewProgressionEvent(ProgressionStatus status, string progression01) => Send("progression", progression01, status.ToString());

    public string GetRemoteConfigsStringForKey(string key, string defaultValue) =>
        remote.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>
    /// Reads the configuration file again. True (and <see cref="RemoteConfigsUpdated"/> raised) when it was read;
    /// false with one log line and no values when it is missing, too large, unreadable or malformed.
    /// </summary>
    public bool RefreshRemoteConfig()
    {
        remote.Clear();
        var path = RemoteConfigPath;
        if (path is null)
        {
            return false;
        }

        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Info("analytics: no remote configuration at " + path + "; defaults in use");
                return false;
            }

            if (info.Length > MaxConfigBytes)
            {
                Log.Warning("analytics: remote configuration " + path + " is larger than " + MaxConfigBytes.ToString(CultureInfo.InvariantCulture) + " bytes; ignored, defaults in use");
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("analytics: remote configuration " + path + " cannot be read (" + e.Message + "); defaults in use");
            return false;
        }

        if (!TryParse(bytes, path))
        {
            remote.Clear();
            return false;
        }

        RemoteConfigsUpdated?.Invoke();
        return true;
    }

    private bool TryParse(byte[] bytes, string path)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("analytics: remote configuration " + path + " is not a JSON object; defaults in use");
                return false;
            }

            int skipped = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string? value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (value is null || property.Name.Length == 0 || property.Name.Length > MaxConfigTextLength || value.Length > MaxConfigTextLength)
                {
                    skipped++;
                    continue;
                }

                remote[property.Name] = value;
            }

            if (skipped > 0)
            {
                Log.Warning("analytics: remote configuration " + path + ": " + skipped.ToString(CultureInfo.InvariantCulture) + " value(s) of no usable type or size skipped");
            }

            return true;
        }
        catch (JsonException e)
        {
            Log.Warning("analytics: remote configuration " + path + " is malformed (" + e.Message + "); defaults in use");
            return false;
        }
    }

    private void Send(string type, string id, string? status)
    {
        if (!IsInitialized)
        {
            Log.Warning("analytics: " + type + " event \"" + id + "\" before the service started; dropped");
            return;
        }

        buffer.Clear();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // The record is stamped with the wall clock, not game time: it is read beside other days' records.
#pragma warning disable RS0030
            json.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
#pragma warning restore RS0030
            json.WriteString("type", type);
            if (status is not null)
            {
                json.WriteString("status", status);
            }

            json.WriteString("id", id);
            if (dimension01 is not null)
            {
                json.WriteString("dimension01", dimension01);
            }

            json.WriteEndObject();
        }

        string line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (lines.Count == MaxKeptLines)
        {
            lines.RemoveAt(0);
        }

        lines.Add(line);
        var path = EventsPath;
        if (path is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Folder!);
            File.AppendAllText(path, line + "\n");
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once per run of failures: analytics never stop the game.
            if (!writeFailed)
            {
                writeFailed = true;
                Log.Warning("analytics: cannot write " + path + " (" + e.Message + "); events kept in memory");
            }
        }
    }
}
