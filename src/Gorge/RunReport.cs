/*
 * Streams the outcome of a headless run as one indented JSON object with its sections in a fixed
 * order. Write reads progress and counters from the live GameSession, skill levels from Prefs, and
 * the rest from the recorder and tally its caller passes in. HeadlessRunner calls it after the
 * last frame and after flushing Prefs. Each start call needs its matching end call, because
 * Utf8JsonWriter throws on badly nested output.
 */
using System.Text.Json;
using Gorge.Game.Frame;
using Gorge.Platform.Hosting;
using Gorge.Platform.Timing;

namespace Gorge;

/// <summary>The JSON summary of a headless run: progress, counters, log problems and frame cost.</summary>
public static class RunReport
{
    /// <summary>
    /// Each string is both the Prefs key that is read and the property name that is written, so
    /// changing one changes the report's format too.
    /// </summary>
    private static readonly string[] SkillKeys =
    [
        ComStringStatic.LevleMissile, ComStringStatic.levelBullet, ComStringStatic.LevelMeteorite,
        ComStringStatic.LevelShield, ComStringStatic.LevelHoleBullet, ComStringStatic.LevelBigger,
    ];

    /// <summary>Writes the report of the run so far as one JSON object.</summary>
    public static void Write(Stream output, int frames, int seed, FrameCostRecorder cost, LogTally log)
    {
        // Disposal on return pushes the buffered JSON into the stream, which stays open for the
        // caller to close.
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        var stats = GameSession.Stats;
        var player = GameSession.Player;

        json.WriteStartObject();
        json.WriteNumber("frames", frames);
        json.WriteNumber("gameSeconds", Math.Round(Time.time, 3));
        json.WriteNumber("seed", seed);
        // Without a player the same four names are written as null, so a reader can tell a missing
        // player from a value of zero.
        if (player != null)
        {
            json.WriteNumber("level", player.level);
            json.WriteNumber("exp", player.exp);
            json.WriteNumber("maxExp", player.maxExp);
            json.WriteNumber("blood", player.blood);
        }
        else
        {
            json.WriteNull("level");
            json.WriteNull("exp");
            json.WriteNull("maxExp");
            json.WriteNull("blood");
        }

        json.WriteNumber("deaths", stats.deaths);

        json.WriteStartObject("skills");
        foreach (string key in SkillKeys)
        {
            json.WriteNumber(key, SkillLevel(key));
        }

        json.WriteEndObject();

        WriteKinds(json, "spawned", stats.SpawnedCount);
        WriteKinds(json, "swallowed", stats.SwallowedCount);
        WriteKinds(json, "blasted", stats.BlastedCount);

        json.WriteStartObject("fired");
        foreach (var kind in Enum.GetValues<FireKind>())
        {
            json.WriteNumber(kind.ToString(), stats.FiredCount(kind));
        }

        json.WriteEndObject();
        json.WriteStartObject("hits");
        json.WriteNumber("absorbed", stats.hitsAbsorbed);
        json.WriteNumber("taken", stats.hitsTaken);
        json.WriteEndObject();

        json.WriteStartArray("waves");
        foreach (var wave in stats.Waves)
        {
            json.WriteStartObject();
            json.WriteNumber("gameTime", Math.Round(wave.gameTime, 3));
            json.WriteNumber("size", wave.size);
            json.WriteNumber("level", wave.level);
            json.WriteEndObject();
        }

        json.WriteEndArray();

        json.WriteStartObject("panels");
        // The names come from the recorded data here, not from an enum, so they can differ from
        // run to run.
        foreach (var pair in stats.PanelPushes)
        {
            json.WriteNumber(pair.Key, pair.Value);
        }

        json.WriteEndObject();

        WriteLines(json, "errors", log.Errors);
        WriteLines(json, "warnings", log.Warnings);

        json.WriteStartObject("frameMs");
        json.WriteNumber("median", Math.Round(cost.Median, 4));
        json.WriteNumber("p99", Math.Round(cost.P99, 4));
        json.WriteNumber("max", Math.Round(cost.Max, 4));
        json.WriteNumber("maxAfterFirstCityFrame", Math.Round(cost.MaxSinceMark, 4));
        json.WriteEndObject();
        // Covers fewer frames than frameMs: HeadlessRunner counts allocation only from settledFrom
        // on, and each scene load moves that forward.
        json.WriteNumber("allocBytesPerFrame", cost.AllocatedBytesPerFrame);
        json.WriteNumber("allocBytes", cost.AllocatedBytes);
        json.WriteEndObject();
    }

    /// <summary>The live skill level when the city runs, else the saved one.</summary>
    private static int SkillLevel(string key) => Gorge.Platform.Storage.Prefs.GetInt(key, 0);

    /// <summary>
    /// Walks the enum, not the recorded counts, so a kind that never turned up still gets its
    /// property.
    /// </summary>
    private static void WriteKinds(Utf8JsonWriter json, string name, Func<EnemyKind, int> count)
    {
        json.WriteStartObject(name);
        foreach (var kind in Enum.GetValues<EnemyKind>())
        {
            json.WriteNumber(kind.ToString(), count(kind));
        }

        json.WriteEndObject();
    }

    private static void WriteLines(Utf8JsonWriter json, string name, List<string> lines)
    {
        json.WriteStartArray(name);
        foreach (string line in lines)
        {
            json.WriteStringValue(line);
        }

        json.WriteEndArray();
    }
}
