using System.Collections;
using Gorge.Platform.Core;

namespace Gorge.Game.Frame;

/// <summary>
/// A routine object that goes back to a spare list of its type when it has run to its end or the scheduler drops it
/// part-way, so that routines started at every attack or level-up make no garbage. A rental goes back at most once,
/// so no two starts are ever handed the same routine. Main thread only.
/// </summary>
internal abstract class SpareRoutine<T> : IEnumerator, IPooledRoutine
    where T : SpareRoutine<T>
{
    private static readonly Stack<T> Spare = new();

    private bool spare;

    /// <summary>What the routine yielded last.</summary>
    protected object? current;

    public object? Current => current;

    public abstract bool MoveNext();

    public abstract void Reset();

    /// <summary>Stopped part-way: the routine lets go of its work and is ready for the next rental.</summary>
    public void Dropped()
    {
        LetGo();
        GoBack();
    }

    /// <summary>Makes spare routines with <paramref name="make"/> until <paramref name="count"/> wait to be rented.</summary>
    protected static void ReserveSpares(int count, Func<T> make)
    {
        Spare.EnsureCapacity(count);
        while (Spare.Count < count)
        {
            var routine = make();
            routine.spare = true;
            Spare.Push(routine);
        }
    }

    /// <summary>A spare routine, or one made with <paramref name="make"/> when none is left; its own fields are the caller's to set.</summary>
    protected static T RentSpare(Func<T> make)
    {
        var routine = Spare.Count > 0 ? Spare.Pop() : make();
        routine.spare = false;
        routine.current = null;
        return routine;
    }

    /// <summary>Lets go of what the rental held (its action, its launcher) when the routine is dropped part-way.</summary>
    protected abstract void LetGo();

    /// <summary>Back to the spares; call it only once the routine's last step has done all it starts.</summary>
    protected void GoBack()
    {
        if (!spare)
        {
            spare = true;
            Spare.Push((T)this);
        }
    }
}
