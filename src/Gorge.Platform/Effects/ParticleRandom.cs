namespace Gorge.Platform.Effects;

/// <summary>A small xorshift generator per particle system, so effects never draw from the game's own generator.</summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public float NextFloat()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    public int Range(int min, int maxInclusive) => maxInclusive <= min ? min : min + (int)MathF.Min(maxInclusive - min, NextFloat() * (maxInclusive - min + 1));
}
