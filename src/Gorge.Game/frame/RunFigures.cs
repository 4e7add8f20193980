using Gorge.Platform.Timing;

namespace Gorge.Game.Frame;

/// <summary>
/// The figures of one run in the city, for the game-over panel: game time survived (the level-up freeze does not
/// count) and enemies swallowed by kind, counted from when the city started and held still at the death.
/// </summary>
public sealed class RunFigures
{
    private readonly GameStats stats;
    private readonly int[] swallowedAtStart = new int[GameStats.KindCount];
    private readonly int[] swallowedAtEnd = new int[GameStats.KindCount];
    private readonly Action died;
    private readonly float startTime;
    private float endTime = -1f;

    /// <summary>Starts counting now against <paramref name="stats"/>.</summary>
    public RunFigures(GameStats stats)
    {
        this.stats = stats;
        startTime = Time.time;
        TakeSwallowCounts(swallowedAtStart);

        died = End;
        stats.Died += died;
    }

    /// <summary>True once the run ended in a death.</summary>
    public bool Ended => endTime >= 0f;

    /// <summary>Game seconds from the start of the run to its death (or to now while it goes on).</summary>
    public float SecondsSurvived => (Ended ? endTime : Time.time) - startTime;

    /// <summary>Enemies of <paramref name="kind"/> swallowed in this run.</summary>
    public int Swallowed(EnemyKind kind)
    {
        int now = Ended ? swallowedAtEnd[(int)kind] : stats.SwallowedCount(kind);
        return now - swallowedAtStart[(int)kind];
    }

    /// <summary>Stops listening for the death (the city is going away).</summary>
    public void Detach() => stats.Died -= died;

    /// <summary>A duration as the panel shows it: "m:ss", or "h:mm:ss" past an hour.</summary>
    public static string FormatDuration(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, (int)seconds));
        return span.TotalHours >= 1
            ? span.ToString(@"h\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture)
            : span.ToString(@"m\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void End()
    {
        if (Ended)
        {
            return;
        }

        endTime = Time.time;
        TakeSwallowCounts(swallowedAtEnd);
    }

    private void TakeSwallowCounts(int[] into)
    {
        for (int i = 0; i < GameStats.KindCount; i++)
        {
            into[i] = stats.SwallowedCount((EnemyKind)i);
        }
    }
}
