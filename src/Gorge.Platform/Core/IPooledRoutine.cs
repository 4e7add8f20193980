namespace Gorge.Platform.Core;

/// <summary>
/// A routine object kept for reuse. One that runs to its end puts itself back; one the scheduler drops before its
/// end (stopped, its object switched off or destroyed, a step that threw, a start refused) is handed back through
/// <see cref="Dropped"/>, after the scheduler has let go of it.
/// </summary>
public interface IPooledRoutine
{
    /// <summary>The scheduler will not step this routine again; it may go back to its spares. Starts nothing.</summary>
    void Dropped();
}
