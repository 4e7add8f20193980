namespace Gorge.Platform.Effects;

/// <summary>
/// A number of particles emitted at once at <see cref="time"/> seconds into each loop of the system, repeated
/// <see cref="cycleCount"/> times (0: for the whole loop) every <see cref="repeatInterval"/> seconds.
/// </summary>
public readonly record struct ParticleBurst(float time, int minCount, int maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
{
    public ParticleBurst(float time, int count)
        : this(time, count, count)
    {
    }
}
