namespace Gorge.Game.Frame;

/// <summary>
/// A component of a pooled object that has work of its own to end when the pool takes the object back: delayed
/// calls that belong to one time in play and must not reach the next.
/// </summary>
public interface IPooled
{
    /// <summary>The object is going back to the pool; it is still active while this runs.</summary>
    void ReturnedToPool();
}
