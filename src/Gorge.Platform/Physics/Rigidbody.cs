using System.Numerics;
using Gorge.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gorge.Platform.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by gravity, forces and contacts, and its transform
/// is written after each physics step; a kinematic body follows its transform (or <see cref="MovePosition"/>)
/// and pushes dynamic bodies without being pushed. Colliders on the object and on its children (up to the
/// next rigid body) make up its shape. Forces added during a frame act at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField]
    private float massValue = 1f;

    [SerializeField]
    private bool kinematicValue;

    [SerializeField]
    private bool gravityValue = true;

    [SerializeField]
    private float dragValue;

    [SerializeField]
    private float angularDragValue = 0.05f;

    [SerializeField]
    private RigidbodyConstraints constraintsValue;

    /// <summary>Speeds above this are clamped after each step (keeps wild impulses from breaking the solver).</summary>
    public float maxLinearVelocity = 500f;

    /// <summary>Spin rates above this (radians per second) are clamped after each step.</summary>
    public float maxAngularVelocity = 50f;

    // Simulation state: rebuilt on every enable, never copied by Instantiate.
    internal PhysicsWorld? world;
    internal JRigidBody? body;

    // The simulation body made while this copy was made ahead, until the rigid body first needs one.
    internal JRigidBody? bodyMadeAhead;
    internal readonly List<Collider> colliders = new(2);
    internal bool dirty;
    internal int bodyIndex = -1;
    internal int transformVersion = -1;
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularChange;
    internal bool hasMoveTarget;
    internal bool hasMovePosition;
    internal bool hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool kinematicMoving;
    internal JVector safePosition;
    internal JQuaternion safeOrientation = JQuaternion.Identity;
    internal JVector frozenAt;
    internal bool reportedNotFinite;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    /// <summary>Mass in kilograms (above zero). Impulses and forces are divided by it.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(value, 1e-4f);
            if (body is not null)
            {
                world!.UpdateMass(this);
            }
        }
    }

    /// <summary>A kinematic body ignores forces and contacts and follows its transform.</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value)
            {
                return;
            }

            kinematicValue = value;
            PhysicsWorld.BodyRulesChanged();
            if (body is not null)
            {
                var v = body.Velocity;
                var w = body.AngularVelocity;
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                body.Velocity = value ? JVector.Zero : v;
                body.AngularVelocity = value ? JVector.Zero : w;
                kinematicMoving = false;
                ClearPending();
                for (int i = 0; i < colliders.Count; i++)
                {
                    world!.RefreshPairs(colliders[i]);
                }

                // The transform may have moved while the body was kinematic and not yet synced.
                transformVersion = -1;
            }
        }
    }

    /// <summary>Whether gravity pulls this body.</summary>
    public bool useGravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (body is not null)
            {
                body.AffectedByGravity = PhysicsWorld.SolverGravity(this);
            }
        }
    }

    /// <summary>Linear drag: the velocity loses about drag × step of itself each step.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(value, 0f);
            world?.ApplyDamping(this);
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(value, 0f);
            world?.ApplyDamping(this);
        }
    }

    /// <summary>Frozen world axes of motion and rotation.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (body is not null)
            {
                body.AllowedMotion = PhysicsWorld.ToMotionAxes(value);
                body.AffectedByGravity = PhysicsWorld.SolverGravity(this);
                frozenAt = body.Position;
            }
        }
    }

    /// <summary>
    /// World velocity in units per second. Setting it on a kinematic body has no effect on its motion; values
    /// that are not finite are ignored.
    /// </summary>
    public Vector3 velocity
    {
        get => body is not null ? body.Velocity.ToV() : storedVelocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            storedVelocity = value;
            if (body is not null && !kinematicValue)
            {
                body.Velocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? body.AngularVelocity.ToV() : storedAngularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            storedAngularVelocity = value;
            if (body is not null && !kinematicValue)
            {
                body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The body's world position; setting it moves the body and its transform at once.</summary>
    public Vector3 position
    {
        get => body is not null ? body.Position.ToV() : transform.position;
        set
        {
            transform.position = value;
            world?.PushPoseNow(this);
        }
    }

    /// <summary>The body's world rotation; setting it turns the body and its transform at once.</summary>
    public Quaternion rotation
    {
        get => body is not null ? body.Orientation.ToQ() : transform.rotation;
        set
        {
            transform.rotation = value;
            world?.PushPoseNow(this);
        }
    }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping() => body is not null && !body.IsActive;

    /// <summary>Lets the body rest until something touches or moves it.</summary>
    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Adds a force, an acceleration, an impulse or a velocity change; ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematicValue || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * massValue;
                break;
            case ForceMode.Impulse:
                pendingVelocityChange += force / massValue;
                break;
            default:
                pendingVelocityChange += force;
                break;
        }

        world?.Wake(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque (world axes) in one of the four modes; ignored by kinematic bodies.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematicValue || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularChange += torque * PhysicsWorld.CurrentStep;
                break;
            case ForceMode.Impulse:
                pendingTorque += torque / PhysicsWorld.CurrentStep;
                break;
            default:
                pendingAngularChange += torque;
                break;
        }

        world?.Wake(this);
    }

    /// <summary>Adds a force at a world point: the push and the turn it causes.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = point - position;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>: the full
    /// <paramref name="explosionForce"/> at the centre, falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 means full force at any distance). The push points
    /// from the centre moved down by <paramref name="upwardsModifier"/>, which lifts bodies off the ground.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var at = position;
        float distance = Vector3.Distance(at, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius)
            {
                return;
            }

            falloff = 1f - (distance / explosionRadius);
        }

        var source = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var away = at - source;
        float length = away.Length();
        var direction = length > 1e-5f ? away / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to a world position during the next physics step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!kinematicValue || body is null)
        {
            position = target;
            return;
        }

        movePosition = target;
        hasMovePosition = true;
        hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to a world rotation during the next physics step; turns a dynamic one at once.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!kinematicValue || body is null)
        {
            rotation = target;
            return;
        }

        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
        hasMoveTarget = true;
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.MarkDirty(this);

    /// <summary>A copy made ahead has its simulation body made now, so that waking it makes none.</summary>
    protected internal override void OnMadeAhead() => bodyMadeAhead ??= PhysicsWorld.Current.MakeBodyAhead();

    protected internal override void OnDestroy() => PhysicsWorld.Existing?.KeepBodyMadeAhead(ref bodyMadeAhead);

    protected internal override void OnDisable() => (world ?? PhysicsWorld.Current).MarkDirty(this);

    internal void ClearPending()
    {
        pendingForce = default;
        pendingTorque = default;
        pendingVelocityChange = default;
        pendingAngularChange = default;
    }

    /// <summary>The frozen position axes, held between the solver's sub-steps.</summary>
    internal RigidbodyConstraints frozenPositions => constraintsValue & RigidbodyConstraints.FreezePosition;

    /// <summary>Velocities set while the body was not in the world.</summary>
    internal Vector3 StoredVelocity => storedVelocity;

    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
