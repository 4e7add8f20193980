using System.Globalization;
using Gorge.Game.Frame;

namespace Gorge.Game.UI;

/// <summary>
/// The game-over panel's figures as it shows them, made once while the first city starts: a death then shows its
/// level, time and counts without formatting a text. Lives last minutes and count hundreds; a figure past the
/// tables is formatted when shown, the same text either way.
/// </summary>
internal static class FigureTexts
{
    /// <summary>Durations of up to an hour less a second have their text ready ("m:ss").</summary>
    public const int ReadySeconds = 3600;

    /// <summary>Counts and levels below this have their text ready.</summary>
    public const int ReadyCounts = 1000;

    private static string[]? durations;
    private static string[]? counts;

    /// <summary>Makes the texts, once for the whole program.</summary>
    public static void MakeAhead()
    {
        if (durations is not null && counts is not null)
        {
            return;
        }

        var madeDurations = new string[ReadySeconds];
        for (int i = 0; i < madeDurations.Length; i++)
        {
            madeDurations[i] = RunFigures.FormatDuration(i);
        }

        var madeCounts = new string[ReadyCounts];
        for (int i = 0; i < madeCounts.Length; i++)
        {
            madeCounts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        durations = madeDurations;
        counts = madeCounts;
    }

    /// <summary>A duration as <see cref="RunFigures.FormatDuration"/> writes it.</summary>
    public static string Duration(float seconds)
    {
        int whole = Math.Max(0, (int)seconds);
        return durations is { } ready && whole < ready.Length ? ready[whole] : RunFigures.FormatDuration(seconds);
    }

    /// <summary>A count or a level in invariant digits.</summary>
    public static string Count(int value) =>
        counts is { } ready && (uint)value < (uint)ready.Length ? ready[value] : value.ToString(CultureInfo.InvariantCulture);
}
