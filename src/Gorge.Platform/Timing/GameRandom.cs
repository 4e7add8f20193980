using System.Numerics;

namespace Gorge.Platform.Timing;

/// <summary>
/// The game's one random generator (xoshiro128**), seedable so a run can be replayed.
/// Integer ranges exclude the upper bound; float ranges include it.
/// </summary>
public static class GameRandom
{
    private static uint s0;
    private static uint s1;
    private static uint s2;
    private static uint s3;

    static GameRandom() => InitState(Environment.TickCount);

    /// <summary>The seed given last to <see cref="InitState"/>.</summary>
    public static int Seed { get; private set; }

    public static void InitState(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
    }

    /// <summary>A whole number in [min, max); max itself when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A number in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * value);

    /// <summary>A number in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A point inside the unit sphere.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point on the unit sphere.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                float l = p.Length();
                if (l > 1e-4f)
                {
                    return p / l;
                }
            }
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    private static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
