using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Effects;

/// <summary>A start colour drawn between two colours for each particle (a constant when they are equal).</summary>
public readonly record struct ParticleColorRange(Color min, Color max)
{
    public ParticleColorRange(Color constant)
        : this(constant, constant)
    {
    }

    public static implicit operator ParticleColorRange(Color constant) => new(constant);

    internal Color Pick(ref ParticleRandom random) => min == max ? min : Color.LerpUnclamped(min, max, random.NextFloat());
}
