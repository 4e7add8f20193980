using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

/// <summary>The result of <see cref="Physics2D.Raycast"/>; converts to true when something was hit.</summary>
public struct RaycastHit2D
{
    /// <summary>The collider hit, or null.</summary>
    public Collider2D? collider { get; internal set; }

    public readonly Transform? transform => collider?.transform;

    /// <summary>The world point of the hit (x, y).</summary>
    public Vector2 point { get; internal set; }

    /// <summary>The world-space normal of the edge hit (zero when the ray started inside).</summary>
    public Vector2 normal { get; internal set; }

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; internal set; }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
