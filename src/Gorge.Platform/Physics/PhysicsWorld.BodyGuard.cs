using Gorge.Platform.Diagnostics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs before every sub-step and after the last one, so the solver is never handed a state that is not a
    /// number: a body whose pose or velocity went bad is put back at its last good pose, at rest, with one warning
    /// for the body's lifetime. A good state becomes the one to go back to. Bodies with frozen positions are held
    /// at the coordinates they had when the step began.
    /// </summary>
    private void GuardBodies()
    {
        var data = bodyData;
        for (int i = 0; i < bodies.Count; i++)
        {
            // What the guard does for a sleeping body is nothing.
            if (data[i].Data.IsActive)
            {
                GuardBody(bodies[i]);
            }
        }
    }

    /// <summary>The guard for one body; it reads and changes nothing but that body.</summary>
    private static void GuardBody(Rigidbody rb)
    {
        var b = rb.body!;
        if (!b.IsActive)
        {
            return;
        }

        ref var data = ref b.Data;
        if (IsFinite(data.Position) && IsFinite(data.Velocity) && IsFinite(data.AngularVelocity) && IsFinite(data.Orientation))
        {
            if (rb.frozenPositions != 0 && !rb.isKinematic)
            {
                HoldFrozenPositions(rb, b);
            }

            rb.safePosition = data.Position;
            rb.safeOrientation = data.Orientation;
            return;
        }

        if (!rb.reportedNotFinite)
        {
            rb.reportedNotFinite = true;
            Log.Warning($"Physics: {rb.name} left the world (not a number); it is put back at rest where it last was.");
        }

        b.Position = rb.safePosition;
        b.Orientation = rb.safeOrientation;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }

    /// <summary>Notes where a body starts the step: its good state, and the coordinates its frozen axes keep.</summary>
    private static void BeginStep(Rigidbody rb)
    {
        var b = rb.body!;
        var at = b.Position;
        var turn = b.Orientation;
        if (!IsFinite(at) || !IsFinite(turn))
        {
            // Pushed from a transform that was itself bad: the transform's last good place is all there is.
            at = rb.safePosition;
            turn = rb.safeOrientation;
        }

        rb.safePosition = at;
        rb.safeOrientation = turn;
        rb.frozenAt = at;
    }

    private static void HoldFrozenPositions(Rigidbody rb, JRigidBody b)
    {
        var frozen = rb.frozenPositions;
        var p = b.Position;
        var v = b.Velocity;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            p.X = rb.frozenAt.X;
            v.X = 0f;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
        {
            p.Y = rb.frozenAt.Y;
            v.Y = 0f;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            p.Z = rb.frozenAt.Z;
            v.Z = 0f;
        }

        if (p != b.Position)
        {
            b.Position = p;
        }

        b.Velocity = v;
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static void ClampVelocities(Rigidbody rb, JRigidBody b)
    {
        var v = b.Velocity;
        float max = rb.maxLinearVelocity;
        if (max > 0f && v.LengthSquared() > max * max)
        {
            b.Velocity = v * (max / v.Length());
        }

        var w = b.AngularVelocity;
        float maxW = rb.maxAngularVelocity;
        if (maxW > 0f && w.LengthSquared() > maxW * maxW)
        {
            b.AngularVelocity = w * (maxW / w.Length());
        }
    }
}
