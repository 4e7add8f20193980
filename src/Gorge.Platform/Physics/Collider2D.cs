using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

/// <summary>
/// Base of the flat colliders used for hit tests on the UI canvas. They live in the object's local x-y plane
/// (canvas units under a RectTransform) and are found by <see cref="Physics2D.Raycast"/>; they take no part in
/// the 3D simulation.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField]
    private Vector2 offsetValue;

    internal int registryIndex = -1;

    /// <summary>Reported by queries only when they ask for triggers (they do by default).</summary>
    public bool isTrigger;

    /// <summary>The collider's centre in the object's local x-y plane.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set => offsetValue = value;
    }

    protected internal override void OnEnable() => Physics2D.Register(this);

    protected internal override void OnDisable() => Physics2D.Unregister(this);

    /// <summary>
    /// Intersects a ray given in the object's local space (z ignored) with the shape. The ray parameter is kept,
    /// so the returned <paramref name="t"/> matches the caller's world-space parameter.
    /// </summary>
    internal abstract bool IntersectLocal(Vector2 origin, Vector2 direction, float maxT, out float t, out Vector2 normal);
}
