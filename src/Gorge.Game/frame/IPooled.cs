namespace Gorge.Game.Frame;

/// <summary>
/// A component of a pooled object that must hear of it when the pool takes the object back, before the pool cancels
/// the delayed work the object owns: to finish at once what the player must still see, or to undo what it did to
/// objects it does not own.
/// </summary>
public interface IPooled
{
    /// <summary>The object is going back to the pool; it is still active, and its delayed work still pending, while this runs.</summary>
    void ReturnedToPool();
}
