using System.Globalization;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Game.Frame;

/// <summary>
/// Reads of saved progress that a hand-edited or damaged file could push out of the range the game
/// can play with (a size level of a hundred million is a body too large for the physics). A value
/// outside its range is brought back into it, written back so the save is mended, and logged once.
/// </summary>
public static class SavedValues
{
    /// <summary>The value under <paramref name="key"/> (or <paramref name="defaultValue"/>), held to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static int ReadClamped(string key, int defaultValue, int min, int max)
    {
        int saved = Prefs.GetInt(key, defaultValue);
        int clamped = Math.Clamp(saved, min, max);
        if (clamped != saved)
        {
            Replace(key, saved, clamped, $"outside {Text(min)}..{Text(max)}");
        }

        return clamped;
    }

    /// <summary>Writes <paramref name="value"/> over an unusable saved <paramref name="saved"/>, with one warning saying why.</summary>
    public static void Replace(string key, int saved, int value, string why)
    {
        Log.Warning($"Saved \"{key}\" = {Text(saved)} is {why}; using {Text(value)}.");
        Prefs.SetInt(key, value);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
