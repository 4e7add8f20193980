using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>
/// Base of the colliders. The collider's layer is its object's layer. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or a parent and moves with it; without one it follows its transform
/// (moved before each physics step when the transform changed). Shapes take the object's world scale.
/// Changes made during a frame are seen by queries at once and by the simulation at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes.</summary>
    public bool isTrigger;

    // The pair filter's copy of the object's layer and of whether the collider's body is dynamic, taken while no
    // object's layer and no body rule has changed since (checked against the two counts), so the filter of a
    // crowd's many pairs reads the collider alone instead of its object, its record and its body.
    internal int pairLayer;
    internal bool pairDynamic;
    internal int pairLayersSeen = -1;
    internal int pairBodiesSeen = -1;

    // Beside the trigger flag for the check each step makes of every collider, which then reads one cache line of it.
    internal bool registeredAsTrigger;

    // Registration state: rebuilt on every enable, never copied by Instantiate. What the world knows of the
    // collider while it is registered is the world's record at recordIndex; the shapes are built here.
    internal PhysicsWorld? world;
    internal readonly List<RigidBodyShape> shapes = new(1);

    // The shapes of the last registration, kept while the collider is off so that switching it on again
    // (a pooled object coming back) rebuilds nothing when its size and placement are the same.
    internal readonly List<RigidBodyShape> spareShapes = new(1);
    internal int shapeVersion;
    internal int spareVersion = -1;
    internal Vector3 spareOffset;
    internal Quaternion spareRotation;
    internal Vector3 spareScale;
    internal bool dirty;
    internal bool shapeOnly;
    internal int id;
    internal int epoch;

    /// <summary>The collider's record in <see cref="world"/> (its place in the world's collider list), or -1.</summary>
    internal int recordIndex = -1;

    /// <summary>The simulation body made for this collider while its copy was made ahead, until it stands alone for the first time.</summary>
    internal Jitter2.Dynamics.RigidBody? bodyMadeAhead;

    /// <summary>The rigid body this collider moves with, or null when it follows its transform.</summary>
    public Rigidbody? attachedRigidbody => registered ? registeredBody : PhysicsWorld.FindRigidbody(this);

    /// <summary>The world-space box around the collider, from its current transform.</summary>
    public Bounds bounds => ComputeBounds(transform.localToWorldMatrix);

    internal int Id => id != 0 ? id : id = ++nextId;

    internal bool registered => recordIndex >= 0;

    /// <summary>The rigid body of the collider's registration (null when it is not registered or is static).</summary>
    internal Rigidbody? registeredBody => recordIndex >= 0 ? world!.RecordOf(this).body : null;

    /// <summary>Brings <see cref="pairLayer"/> and <see cref="pairDynamic"/> up to date.</summary>
    internal void RefreshPairRules()
    {
        if (pairLayersSeen == GameObject.LayerChanges && pairBodiesSeen == PhysicsWorld.BodyRuleChanges)
        {
            return;
        }

        pairLayer = gameObject.layer;
        pairDynamic = registeredBody is { isKinematic: false };
        pairLayersSeen = GameObject.LayerChanges;
        pairBodiesSeen = PhysicsWorld.BodyRuleChanges;
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.MarkDirty(this);

    /// <summary>
    /// A copy made ahead makes its shape and, when it will stand alone, its body now: the first registration then
    /// reshapes and numbers them rather than making new ones.
    /// </summary>
    protected internal override void OnMadeAhead()
    {
        if (!ReusesShapes || spareShapes.Count > 0)
        {
            return;
        }

        MakeShapeAhead();
        if (PhysicsWorld.FindRigidbody(this) is null)
        {
            bodyMadeAhead ??= PhysicsWorld.Current.MakeBodyAhead();
        }
    }

    /// <summary>
    /// Makes the shape now for a collider that is first switched on later, in play (a shield's bubble raised for the
    /// first time): its first registration then reshapes and numbers it rather than making a new one. Nothing when
    /// the collider is registered or already keeps a shape.
    /// </summary>
    public void MakeShapeAhead()
    {
        if (!ReusesShapes || spareShapes.Count > 0 || registered)
        {
            return;
        }

        shapes.Clear();
        if (BuildShapes(Vector3.Zero, Quaternion.Identity, transform.lossyScale))
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                if (shapes[i] is ColliderShape made)
                {
                    made.MadeAhead = true;
                    spareShapes.Add(made);
                }
            }

            // Never taken as they are: what they were built from is unknown until the collider registers.
            spareVersion = -1;
        }

        shapes.Clear();
    }

    protected internal override void OnDestroy() => PhysicsWorld.Existing?.KeepBodyMadeAhead(ref bodyMadeAhead);

    protected internal override void OnDisable() => (world ?? PhysicsWorld.Current).MarkDirty(this);

    /// <summary>Marks the shape for a rebuild after a change of its size or centre.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        if (registered || dirty)
        {
            (world ?? PhysicsWorld.Current).MarkShapeDirty(this);
        }
    }

    /// <summary>The local-space bounds transformed to world space.</summary>
    internal abstract Bounds ComputeBounds(Matrix4x4 localToWorld);

    /// <summary>
    /// Adds this collider's shapes to <see cref="shapes"/>, placed in a body frame: the collider's transform
    /// sits at <paramref name="offset"/> and <paramref name="rotation"/> in that frame and has world scale
    /// <paramref name="scale"/>. Returns false when there is nothing to collide with (an empty mesh).
    /// </summary>
    internal abstract bool BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>
    /// The kept shape of an earlier registration when it wraps a <typeparamref name="TPrimitive"/>, taken out of
    /// the spares so that a rebuild (a new size or scale) reshapes it instead of making a new one.
    /// </summary>
    internal ColliderShape? TakeSpare<TPrimitive>()
        where TPrimitive : RigidBodyShape
    {
        if (spareShapes.Count == 1 && spareShapes[0] is ColliderShape { OriginalShape: TPrimitive } placed)
        {
            spareShapes.Clear();
            if (placed.MadeAhead)
            {
                // Numbered as a new shape would be: its primitive first, then the shape around it.
                placed.MadeAhead = false;
                LibraryCapacity.NumberNow(placed.OriginalShape);
                LibraryCapacity.NumberNow(placed);
            }

            return placed;
        }

        return null;
    }

    /// <summary>Whether shapes kept from an earlier registration may be used again (the size fields say it all).</summary>
    internal virtual bool ReusesShapes => true;

    /// <summary>Mesh colliders never join a rigid body: they stay static in the world.</summary>
    internal virtual bool CanJoinRigidbody => true;

    internal static Vector3 Place(Vector3 offset, Quaternion rotation, Vector3 scaledCenter) =>
        offset + Vector3.Transform(scaledCenter, rotation);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
