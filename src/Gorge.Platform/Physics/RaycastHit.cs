using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The world-space point of contact.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>The surface normal at <see cref="point"/>.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>The distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; internal set; }

    /// <summary>The collider hit; null when nothing was hit.</summary>
    public Collider? collider { get; internal set; }

    /// <summary>The transform of the hit collider's rigid body if it has one, else of the collider.</summary>
    public readonly Transform? transform => collider is null ? null : collider.attachedRigidbody?.transform ?? collider.transform;

    /// <summary>The rigid body the hit collider moves with, or null.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
