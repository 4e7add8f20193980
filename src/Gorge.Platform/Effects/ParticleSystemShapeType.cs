namespace Gorge.Platform.Effects;

/// <summary>Where new particles start and which way they fly. Cone and hemisphere open along the system's local +Y (up).</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From inside a sphere of the shape's radius, outward in every direction.</summary>
    Sphere,

    /// <summary>From inside the upper half of a sphere, outward and upward.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape's radius, spreading upward within the shape's angle.</summary>
    Cone,
}
