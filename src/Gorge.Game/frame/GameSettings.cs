using System.Text.Json;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Game.Frame;

/// <summary>
/// The player's settings: fullscreen, pause when the window loses focus, and the two volumes (0..1).
/// They live in their own file, apart from the saved progress, so a death's wipe of the progress leaves
/// them alone. Every change raises <see cref="Changed"/> and, for settings opened from a folder, is saved
/// at once with the same atomic write as the progress; a value set to what it already is does nothing.
/// The host sets <see cref="Current"/> at start-up; until then it is a fresh set of defaults in memory.
/// Main thread only.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "settings.json";

    public const bool DefaultFullscreen = false;
    public const bool DefaultPauseOnFocusLoss = true;
    public const float DefaultEffectsVolume = 1f;
    public const float DefaultMusicVolume = 0.8f;

    private const string FormatName = "gorge-settings";
    private const int Version = 1;

    // Four values take well under a kilobyte; anything far larger is not a settings file.
    private const long MaxFileBytes = 64 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 4 };

    private static GameSettings current = new();

    private readonly AtomicFileWriter? writer;
    private bool fullscreenValue = DefaultFullscreen;
    private bool pauseOnFocusLossValue = DefaultPauseOnFocusLoss;
    private float effectsVolumeValue = DefaultEffectsVolume;
    private float musicVolumeValue = DefaultMusicVolume;
    private bool lastSaveFailed;

    /// <summary>Default settings that live in memory only (tests, headless runs).</summary>
    public GameSettings()
    {
    }

    private GameSettings(string filePath)
    {
        writer = new AtomicFileWriter(filePath);
    }

    /// <summary>The settings the game reads; never null.</summary>
    public static GameSettings Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Raised with these settings after any value changed.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Borderless fullscreen window.</summary>
    public bool fullscreen
    {
        get => fullscreenValue;
        set => SetFlag(ref fullscreenValue, value);
    }

    /// <summary>Losing the window's focus opens the pause panel.</summary>
    public bool pauseOnFocusLoss
    {
        get => pauseOnFocusLossValue;
        set => SetFlag(ref pauseOnFocusLossValue, value);
    }

    /// <summary>Loudness of the sound effects, 0 (silent) to 1; other values are clamped.</summary>
    public float effectsVolume
    {
        get => effectsVolumeValue;
        set => SetVolume(ref effectsVolumeValue, value);
    }

    /// <summary>Loudness of the music, 0 (silent) to 1; other values are clamped.</summary>
    public float musicVolume
    {
        get => musicVolumeValue;
        set => SetVolume(ref musicVolumeValue, value);
    }

    /// <summary>True when a change has not reached the file (or, in memory, since the last <see cref="Save"/>).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The settings file, or null for settings in memory.</summary>
    public string? FilePath => writer?.FilePath;

    /// <summary>
    /// Opens the settings kept in <paramref name="folder"/>. A missing file gives the defaults; a file that
    /// cannot be used gives the defaults too, is kept aside as <c>settings.json.corrupt</c>, and costs one
    /// log line. Never throws for a damaged file.
    /// </summary>
    public static GameSettings Open(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var settings = new GameSettings(Path.Combine(folder, FileName));
        settings.Load();
        return settings;
    }

    /// <summary>Writes the settings now (settings in memory just forget that they changed). False when the write failed (logged).</summary>
    public bool Save()
    {
        if (writer is null)
        {
            IsDirty = false;
            return true;
        }

        var result = writer.Write(Serialize());
        if (!result.Saved)
        {
            if (!lastSaveFailed)
            {
                Log.Error($"Could not save the settings: {result.Failure}. They stay as set for this run.");
            }

            lastSaveFailed = true;
            return false;
        }

        lastSaveFailed = false;
        IsDirty = false;
        return true;
    }

    private void SetFlag(ref bool field, bool value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        OnChanged();
    }

    private void SetVolume(ref float field, float value)
    {
        // A NaN from a broken slider keeps the old loudness.
        if (float.IsNaN(value))
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        if (field == value)
        {
            return;
        }

        field = value;
        OnChanged();
    }

    private void OnChanged()
    {
        IsDirty = true;
        if (writer is not null)
        {
            Save();
        }

        Changed?.Invoke(this);
    }

    private void Load()
    {
        string path = writer!.FilePath;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return;
            }

            if (info.Length > MaxFileBytes)
            {
                SetAside(path, $"the file is {info.Length} bytes, far more than any settings");
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings '{path}' cannot be read ({AtomicFileWriter.Reason(ex)}); using the default settings.");
            return;
        }

        string? reason = Apply(bytes);
        if (reason is not null)
        {
            fullscreenValue = DefaultFullscreen;
            pauseOnFocusLossValue = DefaultPauseOnFocusLoss;
            effectsVolumeValue = DefaultEffectsVolume;
            musicVolumeValue = DefaultMusicVolume;
            SetAside(path, reason);
        }
    }

    private static void SetAside(string path, string reason)
    {
        string aside = PersistentStore.CorruptPathFor(path);
        try
        {
            File.Move(path, aside);
            Log.Warning($"Settings '{path}' cannot be read: {reason}. It was kept as '{aside}'; using the default settings.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings '{path}' cannot be read: {reason}; using the default settings. It could not be moved aside ({AtomicFileWriter.Reason(ex)}).");
        }
    }

    /// <summary>
    /// Takes the values of a settings file; null when it is sound, else why it cannot be used. A field that is
    /// missing keeps its default (an older file), an unknown one is ignored (a newer file of the same version).
    /// </summary>
    private string? Apply(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException)
        {
            return "it is not valid JSON";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            {
                return $"it has no \"format\": \"{FormatName}\" field";
            }

            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
            {
                return $"its \"version\" is not {Version}";
            }

            return ReadFlag(root, "fullscreen", ref fullscreenValue)
                ?? ReadFlag(root, "pauseOnFocusLoss", ref pauseOnFocusLossValue)
                ?? ReadVolume(root, "effectsVolume", ref effectsVolumeValue)
                ?? ReadVolume(root, "musicVolume", ref musicVolumeValue);
        }
    }

    private static string? ReadFlag(JsonElement root, string name, ref bool field)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }

        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return $"\"{name}\" is not true or false";
        }

        field = value.GetBoolean();
        return null;
    }

    private static string? ReadVolume(JsonElement root, string name, ref float field)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float volume) || !(volume >= 0f && volume <= 1f))
        {
            return $"\"{name}\" is not a number from 0 to 1";
        }

        field = volume;
        return null;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", Version);
            json.WriteBoolean("fullscreen", fullscreenValue);
            json.WriteBoolean("pauseOnFocusLoss", pauseOnFocusLossValue);
            json.WriteNumber("effectsVolume", effectsVolumeValue);
            json.WriteNumber("musicVolume", musicVolumeValue);
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
