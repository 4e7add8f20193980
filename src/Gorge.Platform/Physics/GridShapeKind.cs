namespace Gorge.Platform.Physics;

/// <summary>The primitive a <see cref="GridEntry"/> holds in world space.</summary>
internal enum GridShapeKind : byte
{
    Other,
    Box,
    Sphere,
    Capsule,
    Triangle,
}
