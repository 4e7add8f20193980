using Gorge.Game.Frame;

namespace Gorge.Game.Enemies;

/// <summary>
/// The routine of a missile volley: for each launch of its <see cref="IVolleyLauncher"/> it yields the launcher's wait
/// and fires, either wait then launch or launch then wait, then tells the launcher the volley is over. Helicopters and
/// jets start one at every run, so routines go back to a spare list at their end, or when the scheduler drops them
/// part-way; two volleys of one launcher at once each have their own. Main thread only.
/// </summary>
internal sealed class VolleyRoutine : SpareRoutine<VolleyRoutine>
{
    private IVolleyLauncher? launcher;
    private bool waitBeforeShot;
    private int next;
    private Step step;

    private enum Step
    {
        NotStarted,
        WaitedBeforeShot,
        WaitedAfterShot,
        Ended,
    }

    // One maker for the spares and the rentals alike, made with the first spares: a lambda at each call site would
    // have its delegate made at the first rental, in play.
    private static readonly Func<VolleyRoutine> Make = static () => new VolleyRoutine();

    private VolleyRoutine()
    {
    }

    /// <summary>Makes spare routines ahead until <paramref name="count"/> wait to be rented.</summary>
    internal static void Reserve(int count)
    {
        ReserveSpares(count, Make);
    }

    /// <summary>A volley of <paramref name="launcher"/>, not yet started; <paramref name="waitBeforeShot"/> puts each pause before its launch.</summary>
    internal static VolleyRoutine Rent(IVolleyLauncher launcher, bool waitBeforeShot)
    {
        var routine = RentSpare(Make);
        routine.launcher = launcher;
        routine.waitBeforeShot = waitBeforeShot;
        routine.next = 0;
        routine.step = Step.NotStarted;
        return routine;
    }

    public override bool MoveNext()
    {
        switch (step)
        {
            case Step.Ended:
                return false;
            case Step.WaitedBeforeShot:
                launcher!.FireVolleyShot(next);
                next++;
                break;
            case Step.WaitedAfterShot:
                next++;
                break;
        }

        var volley = launcher!;
        if (next < volley.VolleyShots)
        {
            if (waitBeforeShot)
            {
                step = Step.WaitedBeforeShot;
            }
            else
            {
                volley.FireVolleyShot(next);
                step = Step.WaitedAfterShot;
            }

            current = volley.VolleyWait;
            return true;
        }

        step = Step.Ended;
        current = null;
        launcher = null;
        volley.VolleyEnded();

        // Only now: the end may start routines of its own, which must not be handed this one while it runs.
        GoBack();
        return false;
    }

    public override void Reset() => throw new NotSupportedException("A volley runs once; ask its launcher for a new one.");

    /// <summary>Stopped part-way: the rest of the volley never fires.</summary>
    protected override void LetGo() => launcher = null;
}
