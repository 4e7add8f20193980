using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

/// <summary>A solid contact reported to OnCollisionEnter and OnCollisionExit.</summary>
public sealed class Collision
{
    public Collision(Collider collider)
    {
        this.collider = collider;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The rigid body of the other collider, or null.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Vector3 relativeVelocity { get; init; }

    public Vector3 contactPoint { get; init; }

    public Vector3 contactNormal { get; init; }
}
