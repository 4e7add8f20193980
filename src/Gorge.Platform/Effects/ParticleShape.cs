namespace Gorge.Platform.Effects;

/// <summary>Where particles start and their initial direction (see <see cref="ParticleSystemShapeType"/>).</summary>
[Serializable]
public sealed class ParticleShape
{
    /// <summary>When off, particles start at the system's origin and fly up (+Y).</summary>
    public bool enabled = true;

    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

    public float radius = 1f;

    /// <summary>Half-angle of the cone in degrees (0: a straight column).</summary>
    public float angle = 25f;

    /// <summary>1 emits from the whole volume (or disc), 0 only from its surface (or rim).</summary>
    public float radiusThickness = 1f;
}
