using Gorge.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The library's handle to each listed body's data, at the body's index in the body list. The passes of a step
    // that only ask whether a body sleeps read it here: a crowd's sleeping bodies are then passed over without
    // fetching their two body objects.
    private JHandle<RigidBodyData>[] bodyData = new JHandle<RigidBodyData>[128];

    // Set, at a body's index, for a dynamic body the last sync found in step with its transforms; its transforms
    // clear it as they move. While no collider has joined or left a body and no body has turned kinematic or
    // dynamic since (pushRulesSeen), the sync passes such a body over: a crowd's sleeping crates cost it nothing.
    private readonly StillFlags stillBodies = new();
    private int pushRulesSeen = -1;

    // The contacts and moving shapes the library has room for; the room grows with the bodies, while they are added,
    // rather than in the middle of a step when a crowd of them touches down or sets off at once.
    private int contactRoom = LibraryCapacity.WorldContacts;
    private int proxyRoom = LibraryCapacity.TreeProxies;

    /// <summary>Gives the library room for the contacts and moving shapes of a world of this many bodies.</summary>
    private void ReserveContactsForBodies()
    {
        int contacts = bodies.Count * LibraryCapacity.ContactsPerBody;
        if (contacts <= contactRoom && bodies.Count <= proxyRoom)
        {
            return;
        }

        contactRoom = Math.Max(contactRoom, Math.Max(contacts, contactRoom * 2));
        proxyRoom = Math.Max(proxyRoom, Math.Max(bodies.Count, proxyRoom * 2));
        LibraryCapacity.ReserveForWorld(world, contactRoom, proxyRoom);
    }

    /// <summary>Notes the handle of the body at <paramref name="rb"/>'s place in the body list.</summary>
    private void ListBodyData(Rigidbody rb)
    {
        int index = rb.bodyIndex;
        if (index >= bodyData.Length)
        {
            Array.Resize(ref bodyData, Math.Max(index + 1, bodyData.Length * 2));
        }

        bodyData[index] = rb.body!.Handle;

        // New at this place: the next sync looks at it whole, and points its transforms at its new flag.
        stillBodies.Set(index, false);
    }

    /// <summary>
    /// The axes the solver may move the body along. Frozen positions are not handed to the solver: a body that can
    /// neither turn nor move along a contact's direction gives that contact no mass to divide by, and the solver
    /// answers with NaN (a car held flat and squeezed between the creature and a soldier). They are held by
    /// <see cref="HoldFrozenPositions"/> between the sub-steps instead.
    /// </summary>
    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>Gravity as the solver sees it: a body held in height does not fall into the ground it rests on.</summary>
    internal static bool SolverGravity(Rigidbody rb) => rb.useGravity && (rb.constraints & RigidbodyConstraints.FreezePositionY) == 0;

    internal void UpdateMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null)
        {
            return;
        }

        try
        {
            b.SetMassInertia(rb.mass);
        }
        catch (ArgumentException)
        {
            // Shapes without volume: fall back to a solid unit sphere's spread of mass.
            var inertia = JSymmetricMatrix.Identity * (0.4f * rb.mass * 0.25f);
            b.SetMassInertia(inertia, rb.mass, false);
        }
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }

        float h = dampingStep > 0f ? dampingStep : MaxSubStep;
        float linear = rb.drag * h / (1f + (rb.drag * h));
        float angular = rb.angularDrag * h / (1f + (rb.angularDrag * h));
        rb.body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    internal void Wake(Rigidbody rb)
    {
        if (rb.body is { IsActive: false })
        {
            rb.body.SetActivationState(true);
        }
    }

    /// <summary>Moves the body to its transform now (a script set the rigid body's position or rotation).</summary>
    internal void PushPoseNow(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }

        var at = rb.transform.position;
        var turn = rb.transform.rotation;
        if (Rigidbody.IsFinite(at) && Rigidbody.IsFinite(turn))
        {
            rb.body.Position = at.ToJ();
            rb.body.Orientation = turn.ToJ();
        }

        rb.transformVersion = rb.transform.version;
        rb.kinematicMoving = false;
        ForgetEntries(rb);
    }

    /// <summary>The body was moved by hand: its grid entries must be made again, asleep or not.</summary>
    private void ForgetEntries(Rigidbody rb)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            records[list[i].recordIndex].hasCachedEntry = false;
        }

        movingGridDirty = true;
    }
}
