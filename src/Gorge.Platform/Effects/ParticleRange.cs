namespace Gorge.Platform.Effects;

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> for each particle (a constant when they are equal).</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public ParticleRange(float constant)
        : this(constant, constant)
    {
    }

    public static implicit operator ParticleRange(float constant) => new(constant);

    internal float Pick(ref ParticleRandom random) => min == max ? min : min + ((max - min) * random.NextFloat());
}
