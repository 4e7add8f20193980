namespace Gorge.Platform.Core;

/// <summary>Yielded from a coroutine: resume after this many seconds of game time (frozen at time scale 0).
/// Instances hold no state and can be cached and reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}
