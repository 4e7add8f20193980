using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gorge.Platform.Physics;

/// <summary>
/// What the physics world keeps about one registered collider, from the moment it joins the simulation until it
/// leaves it. The world holds these side by side in the order of its collider list; the collider knows its place.
/// </summary>
internal struct ColliderRecord
{
    /// <summary>The rigid body the collider moves with, or null when it has a static body of its own.</summary>
    public Rigidbody? body;

    /// <summary>The collider's own static body when no rigid body carries it.</summary>
    public JRigidBody? ownBody;

    /// <summary>A static collider that has moved since it joined: it sits in the moving query grid.</summary>
    public bool movedSinceRegistration;

    /// <summary>The layer the query grids were last told about.</summary>
    public int gridLayer;

    /// <summary>The collider transform's version last pushed into the simulation.</summary>
    public int transformVersion;

    public Vector3 registeredScale;

    /// <summary>The collider's place in its rigid body's frame when its shapes were built.</summary>
    public Vector3 relativePosition;

    public Quaternion relativeRotation;

    /// <summary>Index in the world's static colliders, or -1.</summary>
    public int staticIndex;

    /// <summary>Index in the world's trigger colliders, or -1.</summary>
    public int triggerIndex;

    /// <summary>The last query that reported the collider (a collider with several shapes is reported once).</summary>
    public int queryStamp;

    /// <summary>Component count of the collider's object and body object when the listener check was made.</summary>
    public int listenerCheckCount;

    public bool wantsCollisionEvents;

    /// <summary>The body counted as carrying a collision listener for this collider, or null.</summary>
    public JRigidBody? listenerBody;

    /// <summary>The query grid's last entry for a one-shape collider, reused while its body sleeps.</summary>
    public GridEntry cachedEntry;

    public bool hasCachedEntry;

    /// <summary>The moving grid's build whose poses <see cref="cachedEntry"/> was made from (or found to match).</summary>
    public int cachedBuild;
}
