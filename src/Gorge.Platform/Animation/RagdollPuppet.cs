using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Animation;

/// <summary>
/// Lets an animated body go limp. The puppet lives on its own object (usually a child of the character) and acts
/// on the bones below <see cref="targetRoot"/>. While it is enabled on an active object, its <see cref="mode"/> is
/// active and its <see cref="state"/> is dead, the bones fall as a chain of particles under gravity: they start
/// from the animated pose of that moment (plus any <see cref="AddImpulse"/>), keep their lengths, land on the
/// ground at the body's height when it went limp, move along when the body's root is moved (a blast pushing its
/// rigid body), and with <see cref="angularLimits"/> no joint bends further than <see cref="maxJointAngle"/> from
/// its pose. Back to alive, the bones blend into the animated pose over <see cref="blendBackTime"/>; a disabled
/// mode, a disabled puppet or an inactive object puts them back at once. Stepped by the
/// <see cref="AnimationSystem"/> after the animators, on game time; allocation-free per frame.
/// </summary>
public sealed class RagdollPuppet : Behaviour
{
    private const float Gravity = 9.81f;
    private const float MaxSubStep = 1f / 60f;

    public PuppetState state = PuppetState.Alive;

    public PuppetMode mode = PuppetMode.Active;

    /// <summary>Keeps joints from folding beyond <see cref="maxJointAngle"/> while limp.</summary>
    public bool angularLimits;

    /// <summary>Degrees a joint may bend away from its pose when <see cref="angularLimits"/> is on.</summary>
    public float maxJointAngle = 70f;

    /// <summary>Degrees a joint may bend with <see cref="angularLimits"/> off: loose, but a leg never folds flat onto the chest.</summary>
    public float looseJointAngle = 120f;

    /// <summary>
    /// The animated body whose descendants are the bones. Null: the transform of the first animator below this
    /// object's parent, or the parent itself.
    /// </summary>
    public Transform? targetRoot;

    /// <summary>The bones to simulate, parents before children; empty: every descendant of <see cref="targetRoot"/> outside this object.</summary>
    public List<Transform> bones = new();

    /// <summary>Seconds over which a body that was limp blends back into its animation.</summary>
    public float blendBackTime = 0.3f;

    /// <summary>The ground lies this far above the root's height at the moment the body went limp.</summary>
    public float groundOffset;

    /// <summary>Bones keep this far above the ground.</summary>
    public float boneRadius = 0.05f;

    /// <summary>Share of the velocity lost per second in the air.</summary>
    public float airDrag = 0.2f;

    /// <summary>Share of the sliding velocity lost per step on the ground.</summary>
    public float groundFriction = 0.3f;

    /// <summary>Constraint passes per step; more keeps long chains stiffer.</summary>
    public int iterations = 8;

    internal int systemSlot = -1;

    // Bones being found; one list serves every puppet (main thread only).
    private static readonly List<Transform> FoundBones = new();

    [NotCloned]
    private Transform[] boneList = [];
    private Transform? boundRoot;
    private int[] parentOf = [];
    private int[] firstChild = [];
    private int[] secondChild = [];
    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private Vector3[] predicted = [];
    private float[] restLength = [];
    private Vector3[] restWorldPosition = [];
    private Quaternion[] restWorldRotation = [];
    private Quaternion[] turn = [];
    private Vector3[] baseLocalPosition = [];
    private Quaternion[] baseLocalRotation = [];
    private Vector3[] blendLocalPosition = [];
    private Quaternion[] blendLocalRotation = [];
    private Vector3[] animatedLocalPosition = [];
    private Quaternion[] animatedLocalRotation = [];
    private Joint[] joints = [];
    private int jointCount;
    private float appliedLimit = -1f;
    private Vector3 pendingImpulse;
    private Vector3 lastRootPosition;
    private float groundHeight;
    private float blendLeft;
    private Phase phase;

    private struct Joint
    {
        public int near;
        public int far;
        public float nearLength;
        public float farLength;
        public float restAngle;
        public float minDistance;
        public float maxDistance;
    }

    private enum Phase
    {
        Idle,
        Limp,
        Blending,
    }

    /// <summary>True while the bones are simulated.</summary>
    public bool isLimp => phase == Phase.Limp;

    /// <summary>True while the body blends back from a limp pose into its animation.</summary>
    public bool isBlendingBack => phase == Phase.Blending;

    /// <summary>The bones acted on (resolved when the puppet is first enabled).</summary>
    public IReadOnlyList<Transform> simulatedBones => boneList;

    /// <summary>
    /// Adds a velocity change (units per second) to every bone: at once when limp, else when the body next goes limp.
    /// </summary>
    public void AddImpulse(Vector3 velocityChange)
    {
        if (phase == Phase.Limp)
        {
            for (int i = 0; i < velocities.Length; i++)
            {
                velocities[i] += velocityChange;
            }
        }
        else
        {
            pendingImpulse += velocityChange;
        }
    }

    protected internal override void OnEnable()
    {
        Resolve();
        AnimationSystem.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        RestoreBase();
        phase = Phase.Idle;
        Engine.TryGetModule<AnimationSystem>()?.Remove(this);
    }

    protected internal override void OnCloned(Component original)
    {
        boneList = [];
        boundRoot = null;
        phase = Phase.Idle;
    }

    /// <summary>Before the animators: put the bones back on their base pose so the animation lays on clean values.</summary>
    internal void BeforeAnimation()
    {
        if (phase != Phase.Idle)
        {
            RestoreBase();
        }
    }

    /// <summary>After the animators: simulate or blend, and write the bones.</summary>
    internal void Step(float deltaTime)
    {
        bool wantsLimp = mode == PuppetMode.Active && state == PuppetState.Dead && boneList.Length > 0;
        switch (phase)
        {
            case Phase.Idle:
                if (wantsLimp)
                {
                    GoLimp();
                    Simulate(deltaTime);
                    WriteBones();
                }

                break;
            case Phase.Limp:
                if (mode == PuppetMode.Disabled)
                {
                    // The bones hold the base pose with this frame's animation on it already.
                    phase = Phase.Idle;
                }
                else if (!wantsLimp)
                {
                    StartBlendBack();
                    Blend(deltaTime);
                }
                else
                {
                    Simulate(deltaTime);
                    WriteBones();
                }

                break;
            case Phase.Blending:
                if (wantsLimp)
                {
                    GoLimp();
                    Simulate(deltaTime);
                    WriteBones();
                }
                else if (mode == PuppetMode.Disabled)
                {
                    phase = Phase.Idle;
                }
                else
                {
                    Blend(deltaTime);
                }

                break;
        }
    }

    /// <summary>Sizes the bone buffers for the bones the first enable will find, so that it resolves them in place.</summary>
    protected internal override void OnMadeAhead()
    {
        var found = FoundBones;
        found.Clear();
        FindBones(RootToResolve(), found);
        int n = found.Count;
        found.Clear();
        SizeBuffers(n);
    }

    /// <summary>Every per-bone buffer at <paramref name="n"/> bones, all values at their defaults.</summary>
    private void SizeBuffers(int n)
    {
        boneList = ReusedArray.Fresh(boneList, n);
        parentOf = ReusedArray.Fresh(parentOf, n);
        firstChild = ReusedArray.Fresh(firstChild, n);
        secondChild = ReusedArray.Fresh(secondChild, n);
        positions = ReusedArray.Fresh(positions, n);
        velocities = ReusedArray.Fresh(velocities, n);
        predicted = ReusedArray.Fresh(predicted, n);
        restLength = ReusedArray.Fresh(restLength, n);
        restWorldPosition = ReusedArray.Fresh(restWorldPosition, n);
        restWorldRotation = ReusedArray.Fresh(restWorldRotation, n);
        turn = ReusedArray.Fresh(turn, n);
        baseLocalPosition = ReusedArray.Fresh(baseLocalPosition, n);
        baseLocalRotation = ReusedArray.Fresh(baseLocalRotation, n);
        blendLocalPosition = ReusedArray.Fresh(blendLocalPosition, n);
        blendLocalRotation = ReusedArray.Fresh(blendLocalRotation, n);
        animatedLocalPosition = ReusedArray.Fresh(animatedLocalPosition, n);
        animatedLocalRotation = ReusedArray.Fresh(animatedLocalRotation, n);

        // Two joints a bone at most, made here too so that the first fall builds them in place.
        if (joints.Length < 2 * n)
        {
            joints = new Joint[2 * n];
        }
    }

    private Transform RootToResolve()
    {
        var root = targetRoot;
        if (root is null)
        {
            var parent = transform.parent;
            root = parent?.gameObject.GetComponentInChildren<Animator>(true)?.transform ?? parent ?? transform;
        }

        return root;
    }

    private void FindBones(Transform root, List<Transform> found)
    {
        if (bones.Count > 0)
        {
            foreach (var bone in bones)
            {
                if (bone is not null && !found.Contains(bone))
                {
                    found.Add(bone);
                }
            }
        }
        else
        {
            Collect(root, found);
        }
    }

    private void Resolve()
    {
        var root = RootToResolve();
        if (ReferenceEquals(root, boundRoot) && boneList.Length > 0)
        {
            return;
        }

        boundRoot = root;
        var found = FoundBones;
        found.Clear();
        FindBones(root, found);
        int n = found.Count;
        SizeBuffers(n);
        found.CopyTo(boneList);
        found.Clear();
        Array.Fill(firstChild, -1);
        Array.Fill(secondChild, -1);
        for (int i = 0; i < n; i++)
        {
            parentOf[i] = -1;
            for (var up = boneList[i].parent; up is not null && !ReferenceEquals(up, root); up = up.parent)
            {
                int p = Array.IndexOf(boneList, up);
                if (p >= 0)
                {
                    parentOf[i] = p;
                    if (firstChild[p] < 0)
                    {
                        firstChild[p] = i;
                    }
                    else if (secondChild[p] < 0)
                    {
                        secondChild[p] = i;
                    }

                    break;
                }
            }
        }
    }

    private void Collect(Transform t, List<Transform> into)
    {
        foreach (Transform child in t)
        {
            if (ReferenceEquals(child, transform))
            {
                continue;
            }

            into.Add(child);
            Collect(child, into);
        }
    }

    private void GoLimp()
    {
        var root = boundRoot!;
        lastRootPosition = root.position;
        groundHeight = root.position.Y + groundOffset;
        for (int i = 0; i < boneList.Length; i++)
        {
            var bone = boneList[i];
            if (phase == Phase.Idle)
            {
                baseLocalPosition[i] = bone.localPosition;
                baseLocalRotation[i] = bone.localRotation;
            }

            positions[i] = bone.position;
            restWorldPosition[i] = positions[i];
            restWorldRotation[i] = bone.rotation;

            // A whisper of sideways motion, different per bone, so a body standing upright does not balance forever.
            float s = (i * 0.618034f) % 1f;
            velocities[i] = pendingImpulse + new Vector3((s - 0.5f) * 0.2f, 0f, (((s * 7.3f) % 1f) - 0.5f) * 0.2f);
        }

        for (int i = 0; i < boneList.Length; i++)
        {
            int p = parentOf[i];
            restLength[i] = p >= 0 ? Vector3.Distance(positions[i], positions[p]) : 0f;
        }

        BuildJoints();
        pendingImpulse = Vector3.Zero;
        phase = Phase.Limp;
    }

    private void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        // The root moved by something else (its rigid body thrown by a blast): the body goes with it.
        var rootNow = boundRoot!.position;
        var carried = rootNow - lastRootPosition;
        lastRootPosition = rootNow;
        if (carried != Vector3.Zero)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] += carried;
            }
        }

        float degrees = angularLimits ? maxJointAngle : looseJointAngle;
        if (degrees != appliedLimit)
        {
            ApplyLimit(degrees);
        }

        bool limited = degrees < 180f;
        int steps = Math.Max(1, (int)MathF.Ceiling(deltaTime / MaxSubStep));
        float h = deltaTime / steps;
        float floor = groundHeight + boneRadius;
        float keep = MathF.Max(0f, 1f - (airDrag * h));
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                velocities[i].Y -= Gravity * h;
                velocities[i] *= keep;
                predicted[i] = positions[i] + (velocities[i] * h);
            }

            for (int k = 0; k < iterations; k++)
            {
                SolveLengths();
                if (limited)
                {
                    SolveJointLimits();
                }

                for (int i = 0; i < predicted.Length; i++)
                {
                    if (predicted[i].Y < floor)
                    {
                        predicted[i].Y = floor;
                    }
                }
            }

            for (int i = 0; i < positions.Length; i++)
            {
                var v = (predicted[i] - positions[i]) / h;
                if (predicted[i].Y <= floor + 1e-4f)
                {
                    v.X *= 1f - groundFriction;
                    v.Z *= 1f - groundFriction;
                    v.Y = MathF.Max(0f, v.Y);
                }

                velocities[i] = v;
                positions[i] = predicted[i];
            }
        }
    }

    private void SolveLengths()
    {
        for (int i = 0; i < predicted.Length; i++)
        {
            int p = parentOf[i];
            if (p < 0)
            {
                continue;
            }

            var d = predicted[i] - predicted[p];
            float len = d.Length();
            if (len < 1e-6f)
            {
                continue;
            }

            var correction = d * ((len - restLength[i]) / len * 0.5f);
            predicted[i] -= correction;
            predicted[p] += correction;
        }
    }

    private void SolveJointLimits()
    {
        // Each joint keeps the distance between its two neighbours within the range its bend limits allow:
        // a distance rule, so the correction is shared and adds no energy.
        for (int k = 0; k < jointCount; k++)
        {
            ref var joint = ref joints[k];
            var d = predicted[joint.far] - predicted[joint.near];
            float len = d.Length();
            if (len < 1e-6f)
            {
                continue;
            }

            float target = Math.Clamp(len, joint.minDistance, joint.maxDistance);
            if (target == len)
            {
                continue;
            }

            var correction = d * ((len - target) / len * 0.5f);
            predicted[joint.far] -= correction;
            predicted[joint.near] += correction;
        }
    }

    // Joints: for each bone, the bend at its parent (or, past a short offset bone such as a hip socket, at the
    // grandparent) between the bone and the joint's other neighbour (its parent, or a sibling branch at the root).
    private void BuildJoints()
    {
        int n = boneList.Length;
        if (joints.Length < 2 * n)
        {
            joints = new Joint[2 * n];
        }

        jointCount = 0;
        appliedLimit = -1f;
        for (int c = 0; c < n; c++)
        {
            int j = parentOf[c];
            if (j < 0)
            {
                continue;
            }

            float childLength = restLength[c];
            int up = parentOf[j];
            if (up >= 0 && restLength[j] < 0.3f * childLength)
            {
                // The short bone is a socket: it holds the bone at a fixed reach from the joint above.
                j = up;
                joints[jointCount++] = new Joint
                {
                    near = j,
                    far = c,
                    farLength = Vector3.Distance(positions[c], positions[j]),
                    restAngle = -1f,
                };
            }

            int a = parentOf[j];
            if (a < 0)
            {
                a = firstChild[j] >= 0 && !IsOnLine(firstChild[j], c) ? firstChild[j] : secondChild[j] >= 0 && !IsOnLine(secondChild[j], c) ? secondChild[j] : -1;
            }

            if (a < 0)
            {
                continue;
            }

            var toA = positions[a] - positions[j];
            var toC = positions[c] - positions[j];
            float la = toA.Length();
            float lc = toC.Length();
            if (la < 1e-4f || lc < 1e-4f)
            {
                continue;
            }

            joints[jointCount++] = new Joint
            {
                near = a,
                far = c,
                nearLength = la,
                farLength = lc,
                restAngle = MathF.Acos(Math.Clamp(Vector3.Dot(toA, toC) / (la * lc), -1f, 1f)),
            };
        }
    }

    // The flag may change while the body lies limp (the character's death sets it): ranges follow it.
    private void ApplyLimit(float degrees)
    {
        appliedLimit = degrees;
        float limit = Math.Clamp(degrees, 0f, 180f) * Mathf.Deg2Rad;
        for (int k = 0; k < jointCount; k++)
        {
            ref var joint = ref joints[k];
            if (joint.restAngle < 0f)
            {
                joint.minDistance = joint.farLength;
                joint.maxDistance = joint.farLength;
                continue;
            }

            joint.minDistance = Side(joint.nearLength, joint.farLength, MathF.Max(0f, joint.restAngle - limit));
            joint.maxDistance = Side(joint.nearLength, joint.farLength, MathF.Min(MathF.PI, joint.restAngle + limit));
        }
    }

    private static float Side(float a, float c, float angle) => MathF.Sqrt(MathF.Max(0f, (a * a) + (c * c) - (2f * a * c * MathF.Cos(angle))));

    // True when bone b is c or one of c's ancestors.
    private bool IsOnLine(int b, int c)
    {
        for (int i = c; i >= 0; i = parentOf[i])
        {
            if (i == b)
            {
                return true;
            }
        }

        return false;
    }

    private void WriteBones()
    {
        // Turn each bone so the segments to its children point where the particles are; leaves follow their parent.
        for (int i = 0; i < boneList.Length; i++)
        {
            int c1 = firstChild[i];
            if (c1 < 0)
            {
                int p = parentOf[i];
                turn[i] = p >= 0 ? turn[p] : Quaternion.Identity;
                continue;
            }

            var restA = restWorldPosition[c1] - restWorldPosition[i];
            var nowA = positions[c1] - positions[i];
            var q = Rotation.FromToRotation(restA, nowA);
            int c2 = secondChild[i];
            if (c2 >= 0)
            {
                var axis = nowA.LengthSquared() > 1e-10f ? Vector3.Normalize(nowA) : Vector3.UnitY;
                var restB = Vector3.Transform(restWorldPosition[c2] - restWorldPosition[i], q);
                var nowB = positions[c2] - positions[i];
                restB -= axis * Vector3.Dot(restB, axis);
                nowB -= axis * Vector3.Dot(nowB, axis);
                if (restB.LengthSquared() > 1e-8f && nowB.LengthSquared() > 1e-8f)
                {
                    q = Rotation.FromToRotation(restB, nowB) * q;
                }
            }

            turn[i] = q;
        }

        for (int i = 0; i < boneList.Length; i++)
        {
            boneList[i].SetPositionAndRotation(positions[i], Quaternion.Normalize(turn[i] * restWorldRotation[i]));
        }
    }

    private void StartBlendBack()
    {
        // The bones hold this frame's animated pose (base restored, then the animators): keep it, turn the limp
        // pose of the last step into local values, then start from the limp pose and fade toward the animation.
        for (int i = 0; i < boneList.Length; i++)
        {
            animatedLocalPosition[i] = boneList[i].localPosition;
            animatedLocalRotation[i] = boneList[i].localRotation;
        }

        WriteBones();
        for (int i = 0; i < boneList.Length; i++)
        {
            blendLocalPosition[i] = boneList[i].localPosition;
            blendLocalRotation[i] = boneList[i].localRotation;
            boneList[i].SetLocalPositionAndRotation(animatedLocalPosition[i], animatedLocalRotation[i]);
        }

        blendLeft = MathF.Max(0f, blendBackTime);
        phase = Phase.Blending;
    }

    private void Blend(float deltaTime)
    {
        blendLeft -= deltaTime;
        if (blendLeft <= 0f)
        {
            // The bones hold the animated pose already.
            phase = Phase.Idle;
            return;
        }

        float w = blendBackTime > 0f ? Mathf.Clamp01(blendLeft / blendBackTime) : 0f;
        w = w * w * (3f - (2f * w));
        for (int i = 0; i < boneList.Length; i++)
        {
            var bone = boneList[i];
            bone.SetLocalPositionAndRotation(
                Vector3.Lerp(bone.localPosition, blendLocalPosition[i], w),
                Quaternion.Slerp(bone.localRotation, blendLocalRotation[i], w));
        }
    }

    private void RestoreBase()
    {
        if (phase == Phase.Idle)
        {
            return;
        }

        for (int i = 0; i < boneList.Length; i++)
        {
            var bone = boneList[i];
            if (bone is not null && !bone.destroyed)
            {
                bone.SetLocalPositionAndRotation(baseLocalPosition[i], baseLocalRotation[i]);
            }
        }
    }
}
