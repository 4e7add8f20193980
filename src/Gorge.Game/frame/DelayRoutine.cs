using Gorge.Platform.Core;

namespace Gorge.Game.Frame;

/// <summary>
/// The routine of <see cref="DelayEvent.DelayAction"/>: waits its seconds of game time, runs its action once and ends.
/// Vehicles and the game clock start one at every attack and level-up, so a routine that has run to its end goes back
/// to a spare list for the next one, and the waits it yields are shared by length. A routine stopped part-way (its
/// object switched off) comes back when the scheduler drops it. Main thread only.
/// </summary>
internal sealed class DelayRoutine : SpareRoutine<DelayRoutine>
{
    // Waits are shared by their length; the game uses a handful, so a bounded table is plenty.
    private const int MostSharedWaits = 64;

    private static readonly Dictionary<float, WaitForSeconds> Waits = new();

    private float seconds;
    private Action? action;
    private bool waited;
    private bool ended;

    // One maker for the spares and the rentals alike, made with the first spares: a lambda at each call site would
    // have its delegate made at the first rental, in play.
    private static readonly Func<DelayRoutine> Make = static () => new DelayRoutine();

    private DelayRoutine()
    {
    }

    /// <summary>
    /// Makes spare routines ahead until <paramref name="count"/> wait to be rented, and the shared waits of
    /// <paramref name="lengths"/>, so that the first delay of each length makes no wait either.
    /// </summary>
    internal static void Reserve(int count, ReadOnlySpan<float> lengths)
    {
        ReserveSpares(count, Make);

        for (int i = 0; i < lengths.Length; i++)
        {
            WaitFor(lengths[i]);
        }
    }

    /// <summary>A routine, not yet started, that waits <paramref name="seconds"/> and then runs <paramref name="action"/>.</summary>
    internal static DelayRoutine Rent(float seconds, Action? action)
    {
        var routine = RentSpare(Make);
        routine.seconds = seconds;
        routine.action = action;
        routine.waited = false;
        routine.ended = false;
        return routine;
    }

    public override bool MoveNext()
    {
        if (ended)
        {
            return false;
        }

        if (!waited)
        {
            waited = true;
            current = WaitFor(seconds);
            return true;
        }

        ended = true;
        current = null;
        var run = action;
        action = null;
        run?.Invoke();

        // Only now: the action may itself start a delay, which must not be handed this routine while it runs.
        GoBack();
        return false;
    }

    public override void Reset() => throw new NotSupportedException("A delay routine runs once; ask DelayEvent.DelayAction for a new one.");

    /// <summary>Stopped before its end: the action never runs.</summary>
    protected override void LetGo() => action = null;

    private static WaitForSeconds WaitFor(float seconds)
    {
        if (Waits.TryGetValue(seconds, out var wait))
        {
            return wait;
        }

        wait = new WaitForSeconds(seconds);
        if (Waits.Count < MostSharedWaits)
        {
            Waits.Add(seconds, wait);
        }

        return wait;
    }
}
