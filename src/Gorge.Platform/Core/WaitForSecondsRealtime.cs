namespace Gorge.Platform.Core;

/// <summary>Yielded from a coroutine: resume after this many unscaled seconds (runs while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}
