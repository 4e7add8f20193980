using System.Numerics;
using Gorge.Platform.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter bodies of disabled rigid bodies and colliders, parked static and empty for the next one.
    private readonly Stack<JRigidBody> spareBodies = new(64);

    // Jitter bodies made ahead for copies made ahead whose components went without them. Unlike parked ones, bodies
    // made ahead stand as a new body does, dynamic and awake (held still, weightless and sleepless), so the first use
    // finds one exactly as new.
    private readonly Stack<JRigidBody> bodiesMadeAhead = new(256);
    private TimeSpan newBodyDeactivationTime;
    private readonly List<Collider> colliderScratch = new(16);

    /// <summary>Brings the simulation up to date with enabled, disabled and edited colliders and bodies.</summary>
    internal void Flush()
    {
        if (disposed || (dirtyBodies.Count == 0 && dirtyColliders.Count == 0))
        {
            return;
        }

        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.dirty = false;
            if (rb.body is not null && !ReferenceEquals(rb.world, this))
            {
                // Left over from a world that was reset: start afresh.
                rb.body = null;
                rb.colliders.Clear();
                rb.bodyIndex = -1;
            }

            bool wanted = !rb.destroyed && rb.isActiveAndEnabled;
            if (rb.body is not null && !wanted)
            {
                RemoveBody(rb);
            }
            else if (rb.body is null && wanted)
            {
                CreateBody(rb);
            }
        }

        dirtyBodies.Clear();

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;

            // A new size or placement is the same collider: its touching pairs go on.
            bool keepPairs = c.shapeOnly && c.registered;
            int epoch = c.epoch;

            // A collider that moves (the creature, growing and shrinking as it goes) stays in the moving grid.
            bool moving = keepPairs && c.world!.RecordOf(c).movedSinceRegistration;
            c.shapeOnly = false;
            Unregister(c);
            if (!c.destroyed && c.isActiveAndEnabled)
            {
                Register(c, moving);
                if (keepPairs && c.registered)
                {
                    c.epoch = epoch;
                }
            }
        }

        dirtyColliders.Clear();
    }

    internal void MarkDirty(Collider c)
    {
        if (disposed)
        {
            return;
        }

        c.shapeOnly = false;
        if (!c.dirty)
        {
            c.dirty = true;
            dirtyColliders.Add(c);
        }
    }

    /// <summary>The collider keeps existing but its shape must be rebuilt (size, scale or placement changed).</summary>
    internal void MarkShapeDirty(Collider c)
    {
        if (disposed || c.dirty)
        {
            return;
        }

        c.shapeOnly = true;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (disposed || rb.dirty)
        {
            return;
        }

        rb.dirty = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>The nearest enabled rigid body on the collider's object or a parent.</summary>
    internal static Rigidbody? FindRigidbody(Collider c)
    {
        if (!c.CanJoinRigidbody)
        {
            return null;
        }

        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>The world's record of a collider registered in it.</summary>
    internal ref ColliderRecord RecordOf(Collider c) => ref records[c.recordIndex];

    internal static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        MeshTriangleShape t => t.Owner,
        _ => null,
    };

    private void CreateBody(Rigidbody rb)
    {
        var b = TakeBody(forStatic: false, ref rb.bodyMadeAhead);
        rb.world = this;
        rb.body = b;
        b.Tag = rb;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Position = rb.transform.position.ToJ();
        b.Orientation = rb.transform.rotation.ToJ();
        rb.safePosition = IsFinite(b.Position) ? b.Position : JVector.Zero;
        rb.safeOrientation = IsFinite(b.Orientation) ? b.Orientation : JQuaternion.Identity;
        b.AffectedByGravity = SolverGravity(rb);
        b.AllowedMotion = ToMotionAxes(rb.constraints);
        UpdateMass(rb);
        ApplyDamping(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = rb.StoredVelocity.ToJ();
            b.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }

        rb.transformVersion = rb.transform.version;
        rb.kinematicMoving = false;
        rb.hasMoveTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
        rb.bodyIndex = bodies.Count;
        bodies.Add(rb);
        ListBodyData(rb);
        ReserveContactsForBodies();

        // Colliders below now belong to this body (or to a nearer one).
        colliderScratch.Clear();
        rb.gameObject.GetComponentsInChildren(colliderScratch, false);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            MarkDirty(colliderScratch[i]);
        }

        colliderScratch.Clear();
    }

    private void RemoveBody(Rigidbody rb)
    {
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Unregister(c);
            MarkDirty(c);
        }

        var b = rb.body!;
        ParkBody(b);
        rb.body = null;
        rb.kinematicMoving = false;
        rb.ClearPending();
        if (TakeOut(bodies, rb.bodyIndex) is { } movedBody)
        {
            movedBody.bodyIndex = rb.bodyIndex;
            ListBodyData(movedBody);
        }

        rb.bodyIndex = -1;
    }

    private void Register(Collider c, bool moving = false)
    {
        var rb = FindRigidbody(c);
        if (rb is not null && rb.body is null)
        {
            if (!rb.isActiveAndEnabled)
            {
                return;
            }

            CreateBody(rb);
            rb.dirty = false;
            dirtyBodies.Remove(rb);
        }

        var t = c.transform;
        var position = t.position;
        var rotation = t.rotation;
        var scale = t.lossyScale;
        c.shapes.Clear();
        bool built;
        var relativePosition = Vector3.Zero;
        var relativeRotation = Quaternion.Identity;
        if (rb is not null)
        {
            var bodyRotation = rb.transform.rotation;
            var inverse = Quaternion.Inverse(bodyRotation);
            relativePosition = ReferenceEquals(t, rb.transform) ? Vector3.Zero : Vector3.Transform(position - rb.transform.position, inverse);
            relativeRotation = ReferenceEquals(t, rb.transform) ? Quaternion.Identity : Quaternion.Normalize(inverse * rotation);
            built = BuildOrReuseShapes(c, relativePosition, relativeRotation, scale);
        }
        else
        {
            built = BuildOrReuseShapes(c, Vector3.Zero, Quaternion.Identity, scale);
        }

        if (!built)
        {
            c.shapes.Clear();
            return;
        }

        // The record takes the slot at the end of the collider list; the collider joins the list below.
        int slot = allColliders.Count;
        if (slot == records.Length)
        {
            Array.Resize(ref records, records.Length * 2);
        }

        c.world = this;
        c.recordIndex = slot;
        c.registeredAsTrigger = c.isTrigger;
        ref var record = ref records[slot];
        record = new ColliderRecord
        {
            body = rb,
            movedSinceRegistration = moving,
            gridLayer = c.gameObject.layer,
            registeredScale = scale,
            relativePosition = relativePosition,
            relativeRotation = relativeRotation,
            staticIndex = -1,
            triggerIndex = -1,
            listenerCheckCount = -1,
        };
        BodyRulesChanged();
        c.epoch++;
        _ = c.Id;
        if (rb is not null)
        {
            rb.colliders.Add(c);
            var b = rb.body!;
            for (int i = 0; i < c.shapes.Count; i++)
            {
                b.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            }

            UpdateMass(rb);
            Wake(rb);
        }
        else
        {
            var b = TakeBody(forStatic: true, ref c.bodyMadeAhead);
            b.Tag = c;
            b.MotionType = MotionType.Static;
            b.Position = position.ToJ();
            b.Orientation = rotation.ToJ();
            for (int i = 0; i < c.shapes.Count; i++)
            {
                b.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            }

            record.ownBody = b;
            record.staticIndex = staticColliders.Count;
            staticColliders.Add(c);
        }

        record.transformVersion = t.version;
        GridsChanged(c);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            shapeOwners[c.shapes[i].ShapeId] = c;
        }

        allColliders.Add(c);
        if (c.isTrigger)
        {
            record.triggerIndex = triggerColliders.Count;
            triggerColliders.Add(c);
        }

        ListenerJoined(c);
    }

    private void Unregister(Collider c)
    {
        if (!c.registered)
        {
            return;
        }

        BodyRulesChanged();

        if (!ReferenceEquals(c.world, this))
        {
            // Left over from a world that was reset: nothing of it lives here.
            c.shapes.Clear();
            c.spareShapes.Clear();
            c.spareVersion = -1;
            c.recordIndex = -1;
            return;
        }

        ListenerLeft(c);
        GridsChanged(c);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            shapeOwners.Remove(c.shapes[i].ShapeId);
        }

        if (records[c.recordIndex].body is { } rb)
        {
            var b = rb.body;
            if (b is not null)
            {
                for (int i = 0; i < c.shapes.Count; i++)
                {
                    b.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
                }

                UpdateMass(rb);
                Wake(rb);
            }

            rb.colliders.Remove(c);
        }

        ref var record = ref records[c.recordIndex];
        if (record.ownBody is { } own)
        {
            ParkBody(own);
            if (TakeOut(staticColliders, record.staticIndex) is { } moved)
            {
                records[moved.recordIndex].staticIndex = record.staticIndex;
            }
        }

        if (record.triggerIndex >= 0 && TakeOut(triggerColliders, record.triggerIndex) is { } movedTrigger)
        {
            records[movedTrigger.recordIndex].triggerIndex = record.triggerIndex;
        }

        // The last collider and its record move into the freed place.
        int slot = c.recordIndex;
        int last = allColliders.Count - 1;
        if (slot <= last)
        {
            if (TakeOut(allColliders, slot) is { } movedLast)
            {
                records[slot] = records[last];
                movedLast.recordIndex = slot;
            }

            records[last] = default;
        }

        c.recordIndex = -1;
        BodyRulesChanged();
        KeepSpareShapes(c);

        // Pairs of the old registration end at the next step, even if the collider comes back before it.
        c.epoch++;
    }

    /// <summary>
    /// A Jitter body from the parked ones, else the one made ahead for the component asking (<paramref name="madeAhead"/>,
    /// used up either way), else one made ahead for another component that went without, else a new one.
    /// </summary>
    private JRigidBody TakeBody(bool forStatic, ref JRigidBody? madeAhead)
    {
        if (spareBodies.TryPop(out var b))
        {
            // The body made ahead for this component is not needed now: it waits for the next that needs a new one.
            KeepBodyMadeAhead(ref madeAhead);
            if (!forStatic)
            {
                b.MotionType = MotionType.Dynamic;
                b.SetActivationState(true);
            }

            return b;
        }

        var ahead = madeAhead;
        madeAhead = null;
        if ((ahead is not null && ReferenceEquals(ahead.World, world)) || bodiesMadeAhead.TryPop(out ahead))
        {
            LibraryCapacity.NumberNow(ahead);
            ahead.AffectedByGravity = true;
            ahead.DeactivationTime = newBodyDeactivationTime;

            // Clears the time it spent still, as a new body has none.
            ahead.SetActivationState(true);
            return ahead;
        }

        var made = world.CreateRigidBody();
        LibraryCapacity.ReserveForBody(made);
        return made;
    }

    /// <summary>A Jitter body for a copy made ahead, kept for it until it first needs one (null once the world is gone).</summary>
    internal JRigidBody? MakeBodyAhead()
    {
        if (disposed)
        {
            return null;
        }

        var b = world.CreateRigidBody();
        LibraryCapacity.ReserveForBody(b);
        newBodyDeactivationTime = b.DeactivationTime;
        b.AffectedByGravity = false;
        b.DeactivationTime = TimeSpan.MaxValue;
        return b;
    }

    /// <summary>A body made ahead for a component that goes without it serves the next one that needs a new body.</summary>
    internal void KeepBodyMadeAhead(ref JRigidBody? madeAhead)
    {
        if (madeAhead is not null && !disposed && ReferenceEquals(madeAhead.World, world))
        {
            bodiesMadeAhead.Push(madeAhead);
        }

        madeAhead = null;
    }

    /// <summary>
    /// Parks an emptied Jitter body instead of removing it: making bodies is the costly part of switching a
    /// pooled object on again. A parked body has no shapes, is static and touches nothing.
    /// </summary>
    private void ParkBody(JRigidBody b)
    {
        // One by one: clearing them all at once makes garbage.
        for (int i = b.Shapes.Count - 1; i >= 0; i--)
        {
            b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        }

        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
        }

        b.Tag = null;
        spareBodies.Push(b);
    }

    /// <summary>Builds the collider's shapes, or takes back those of its last registration when nothing changed.</summary>
    private static bool BuildOrReuseShapes(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var spare = c.spareShapes;
        if (spare.Count > 0 && c.ReusesShapes && c.spareVersion == c.shapeVersion
            && NearlyEqual(offset, c.spareOffset) && NearlyEqual(scale, c.spareScale)
            && MathF.Abs(Quaternion.Dot(rotation, c.spareRotation)) >= 0.99999f)
        {
            for (int i = 0; i < spare.Count; i++)
            {
                c.shapes.Add(spare[i]);
            }

            spare.Clear();
            return true;
        }

        // Something changed: the primitive colliders reshape their kept shape where they can.
        c.spareVersion = c.shapeVersion;
        c.spareOffset = offset;
        c.spareRotation = rotation;
        c.spareScale = scale;
        bool built = c.BuildShapes(offset, rotation, scale);
        spare.Clear();
        return built;
    }

    /// <summary>Keeps the shapes of a registration that ends (what they were built from was noted when built).</summary>
    private static void KeepSpareShapes(Collider c)
    {
        var spare = c.spareShapes;
        spare.Clear();
        if (c.ReusesShapes)
        {
            for (int i = 0; i < c.shapes.Count; i++)
            {
                spare.Add(c.shapes[i]);
            }
        }

        c.shapes.Clear();
    }

    /// <summary>
    /// Takes the item at <paramref name="index"/> out of <paramref name="list"/> by moving the last one into its
    /// place. Returns the moved item, whose index the caller notes, or null when none moved.
    /// </summary>
    private static T? TakeOut<T>(List<T> list, int index)
        where T : class
    {
        int last = list.Count - 1;
        if (index < 0 || index > last)
        {
            return null;
        }

        T? moved = null;
        if (index != last)
        {
            moved = list[last];
            list[index] = moved;
        }

        list.RemoveAt(last);
        return moved;
    }
}
