using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

/// <summary>
/// A solid contact reported to OnCollisionEnter and OnCollisionExit. The same object serves both calls of a
/// pair and is used again for a later contact once the pair has ended: copy what must outlive the exit.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider)
    {
        this.collider = collider;
    }

    /// <summary>A spare made ahead of the contacts that will use it; <see cref="Reset"/> fills it before it is handed out.</summary>
    internal Collision()
    {
        collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The rigid body of the other collider, or null.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Vector3 relativeVelocity { get; internal set; }

    public Vector3 contactPoint { get; internal set; }

    public Vector3 contactNormal { get; internal set; }

    internal void Reset(Collider other, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        collider = other;
        contactPoint = point;
        contactNormal = normal;
        relativeVelocity = velocity;
    }
}
