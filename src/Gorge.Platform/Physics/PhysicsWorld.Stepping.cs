using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const float MaxSubStep = 1f / 60f;
    private const float KinematicTeleportDistance = 10f;

    private float dampingStep = -1f;

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds with its callbacks.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        long t0 = Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        CheckTriggerFlags();
        if (seenMatrixVersion != Physics.MatrixVersion)
        {
            // Layers were set to collide or not: the tree sorts all its pairs again.
            seenMatrixVersion = Physics.MatrixVersion;
            world.DynamicTree.Filter = ReferenceEquals(world.DynamicTree.Filter, treePairFilter) ? treePairFilterAgain : treePairFilter;
        }

        Flush();
        PushTransforms(dt);
        int subSteps = Math.Max(1, (int)MathF.Ceiling((dt / MaxSubStep) - 1e-4f));
        float h = dt / subSteps;
        bool newDamping = h != dampingStep;
        dampingStep = h;
        BeginStepAndGuard(dt, newDamping);
        long t1 = Stopwatch.GetTimestamp();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();

        for (int i = 0; i < subSteps; i++)
        {
            // The first sub-step's guard ran with the start of the step.
            if (i > 0)
            {
                GuardBodies();
            }

            world.Step(h, false);
            Timings.AddStages(world);
        }

        long t2 = Stopwatch.GetTimestamp();
        long bytes2 = GC.GetAllocatedBytesForCurrentThread();
        GuardAndWriteBack();
        movingGridDirty = true;
        posesMovedSinceGridBuild = true;
        stepIndex++;
        long t3 = Stopwatch.GetTimestamp();
        DetectTriggers();
        DetectContacts();
        EndMissingPairs();
        long t4 = Stopwatch.GetTimestamp();
        bool hadEvents = events.Count > 0;
        Dispatch();
        if (hadEvents)
        {
            // Callbacks may have moved objects between layers: the grids must see it.
            CheckTriggerFlags();
        }

        long t5 = Stopwatch.GetTimestamp();
        Timings.Add(t1 - t0, t2 - t1, t3 - t2, t4 - t3, t5 - t4);
        Timings.AddBytes(bytes1 - bytes0, bytes2 - bytes1, GC.GetAllocatedBytesForCurrentThread() - bytes2);
    }

    private void PushTransforms(float dt, bool syncOnly = false)
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            ref var record = ref records[c.recordIndex];
            var t = c.transform;
            if (t.version == record.transformVersion)
            {
                continue;
            }

            var scale = t.lossyScale;
            if (!NearlyEqual(scale, record.registeredScale))
            {
                MarkShapeDirty(c);
                continue;
            }

            var b = record.ownBody!;
            var at = t.position;
            record.transformVersion = t.version;
            var turn = t.rotation;
            if (!Rigidbody.IsFinite(at) || !Rigidbody.IsFinite(turn))
            {
                continue;
            }

            b.Position = at.ToJ();
            b.Orientation = turn.ToJ();

            // A collider that moves once is likely to move again: it leaves the resting grid for the moving one.
            if (!record.movedSinceRegistration)
            {
                record.movedSinceRegistration = true;
                staticGridDirty = true;
            }

            movingGridDirty = true;
            posesMovedSinceGridBuild = true;
        }

        bool rulesSame = pushRulesSeen == BodyRuleChanges;
        pushRulesSeen = BodyRuleChanges;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (rulesSame && stillBodies.IsStill(i))
            {
                continue;
            }

            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.transform;
            stillBodies.Watch(t, i);
            stillBodies.Set(i, false);
            if (rb.isKinematic)
            {
                bool moved = t.version != rb.transformVersion || rb.hasMoveTarget;
                if (moved)
                {
                    var targetPos = rb.hasMovePosition ? rb.movePosition : t.position;
                    var targetRot = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
                    if (!Rigidbody.IsFinite(targetPos) || !Rigidbody.IsFinite(targetRot))
                    {
                        rb.hasMoveTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
                        rb.transformVersion = t.version;
                        continue;
                    }

                    if (syncOnly || Vector3.DistanceSquared(targetPos, b.Position.ToV()) > KinematicTeleportDistance * KinematicTeleportDistance)
                    {
                        b.Position = targetPos.ToJ();
                        b.Orientation = targetRot.ToJ();
                        ForgetEntries(rb);
                        b.Velocity = JVector.Zero;
                        b.AngularVelocity = JVector.Zero;
                        rb.kinematicMoving = false;
                    }
                    else
                    {
                        b.Velocity = ((targetPos - b.Position.ToV()) / dt).ToJ();
                        b.AngularVelocity = AngularVelocityBetween(b.Orientation.ToQ(), targetRot, dt).ToJ();
                        rb.kinematicMoving = true;
                    }

                    if (!rb.hasMoveTarget)
                    {
                        rb.transformVersion = t.version;
                    }
                }
                else if (rb.kinematicMoving && !syncOnly)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                    rb.kinematicMoving = false;
                }
            }
            else if (t.version != rb.transformVersion)
            {
                // A script moved a dynamic body's transform: teleport the body, keep its velocity.
                var at = t.position;
                var turn = t.rotation;
                if (Rigidbody.IsFinite(at) && Rigidbody.IsFinite(turn))
                {
                    b.Position = at.ToJ();
                    b.Orientation = turn.ToJ();
                    ForgetEntries(rb);
                }

                rb.transformVersion = t.version;
            }

            if (CheckBodyColliders(rb, i) && !rb.isKinematic)
            {
                stillBodies.Set(i, true);
            }
        }

        if (dirtyColliders.Count > 0)
        {
            Flush();
        }
    }

    /// <summary>Marks the body's colliders whose shape must be made again; false when there was one.</summary>
    private bool CheckBodyColliders(Rigidbody rb, int bodyIndex)
    {
        bool inStep = true;
        var list = rb.colliders;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            ref var record = ref records[c.recordIndex];
            var ct = c.transform;
            stillBodies.Watch(ct, bodyIndex);
            if (ct.version == record.transformVersion)
            {
                continue;
            }

            bool changed = !NearlyEqual(ct.lossyScale, record.registeredScale);
            if (!changed && !ReferenceEquals(ct, rb.transform))
            {
                var inverse = Quaternion.Inverse(rb.transform.rotation);
                var relPos = Vector3.Transform(ct.position - rb.transform.position, inverse);
                var relRot = Quaternion.Normalize(inverse * ct.rotation);
                changed = !NearlyEqual(relPos, record.relativePosition) || MathF.Abs(Quaternion.Dot(relRot, record.relativeRotation)) < 0.99999f;
            }

            if (changed)
            {
                MarkShapeDirty(c);
                inStep = false;
            }
            else
            {
                record.transformVersion = ct.version;
            }
        }

        return inStep;
    }

    // The forces, the start of the step, the damping of a new sub-step length and the first sub-step's guard in one
    // pass over the bodies: a crowd's bodies do not stay in the cache from one pass to the next. Each reads and
    // changes its own body only (the library wakes a body at its next step, not at once), so doing all four body by
    // body is doing each for all bodies in turn.
    private void BeginStepAndGuard(float dt, bool newDamping)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            ApplyPendingForces(rb, dt);
            BeginStep(rb);
            if (newDamping)
            {
                ApplyDamping(rb);
            }

            GuardBody(rb);
        }
    }

    private static void ApplyPendingForces(Rigidbody rb, float dt)
    {
        if (rb.isKinematic)
        {
            rb.ClearPending();
            return;
        }

        bool linear = rb.pendingForce != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero;
        bool angular = rb.pendingTorque != Vector3.Zero || rb.pendingAngularChange != Vector3.Zero;
        if (!linear && !angular)
        {
            return;
        }

        var b = rb.body!;
        if (linear)
        {
            var dv = (rb.pendingForce * (dt / rb.mass)) + rb.pendingVelocityChange;
            b.Velocity = (b.Velocity.ToV() + dv).ToJ();
        }

        if (angular)
        {
            var impulse = (rb.pendingTorque * dt).ToJ();
            var dw = JVector.Transform(impulse, b.Data.InverseInertiaWorld).ToV() + rb.pendingAngularChange;
            b.AngularVelocity = (b.AngularVelocity.ToV() + dw).ToJ();
        }

        b.SetActivationState(true);
        rb.ClearPending();
    }

    // The last guard and the write-back in one pass over the bodies: each reads and changes its own body only (the
    // write-back its transforms too, which the guard never reads), so doing both body by body is doing all of one
    // and then all of the other, while a crowd's bodies are fetched once instead of twice.
    private void GuardAndWriteBack()
    {
        var data = bodyData;
        for (int i = 0; i < bodies.Count; i++)
        {
            // A sleeping dynamic body has nothing to guard and nothing to write; a kinematic one may have a move to take.
            ref var d = ref data[i].Data;
            if (!d.IsActive && d.MotionType == MotionType.Dynamic)
            {
                continue;
            }

            var rb = bodies[i];
            GuardBody(rb);
            WriteBack(rb);
        }
    }

    private void WriteBack(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.isKinematic)
        {
            if (rb.hasMoveTarget)
            {
                var t = rb.transform;
                t.SetPositionAndRotation(rb.hasMovePosition ? rb.movePosition : t.position, rb.hasMoveRotation ? rb.moveRotation : t.rotation);
                rb.hasMoveTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
                rb.transformVersion = t.version;
            }

            return;
        }

        if (!b.IsActive)
        {
            return;
        }

        ClampVelocities(rb, b);
        var tr = rb.transform;
        tr.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
        rb.transformVersion = tr.version;
        var list = rb.colliders;
        for (int k = 0; k < list.Count; k++)
        {
            if (ReferenceEquals(list[k].transform, tr))
            {
                records[list[k].recordIndex].transformVersion = tr.version;
            }
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        float sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-6f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / dt);
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
