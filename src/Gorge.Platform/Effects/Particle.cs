using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Effects;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (world, or local to the
/// system's object); <see cref="size"/> and <see cref="color"/> already include the over-lifetime changes.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;

    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float rotation;
    public float angularVelocity;
    public float startLifetime;

    /// <summary>Seconds since the particle was born.</summary>
    public float age;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? age / startLifetime : 1f;
}
