using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the transforms below its object. Stepped by the
/// <see cref="AnimationSystem"/> once per frame after Update, delayed calls and coroutines, on game time
/// (<see cref="Time.deltaTime"/> times <see cref="speed"/>; nothing advances at time scale 0).
/// Each step: advance the state time and fire the clip events passed (each at most once per frame, also
/// when the frame delta jumps over them), take a transition whose conditions hold, sample the pose
/// (cross-fading while a transition runs), call <c>OnAnimatorIK(int layer)</c> on the object's enabled
/// behaviours (where they set the look-at goal), write the pose, then turn <see cref="lookAtBody"/> and
/// <see cref="lookAtHead"/> toward the look-at point. Only channels that a clip animates are written.
/// A disabled animator leaves the pose as it is and keeps its state; an object that was deactivated starts
/// again in the default state with default parameters. Bones are looked up by path when enabled, so
/// a step allocates nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    private const byte PositionBit = 1;
    private const byte RotationBit = 2;
    private const byte ScaleBit = 4;

    /// <summary>The shared controller; set by content before the object is first enabled.</summary>
    public AnimatorController? runtimeAnimatorController;

    /// <summary>Playback rate of every state (1: as authored).</summary>
    public float speed = 1f;

    /// <summary>The upper-body bone the look-at pass turns (by the body weight); null for none.</summary>
    public Transform? lookAtBody;

    /// <summary>The head bone the look-at pass turns (by the head weight) after the body; null for none.</summary>
    public Transform? lookAtHead;

    internal int systemSlot = -1;

    /// <summary>
    /// Raised in each look-at pass after the behaviours' <c>OnAnimatorIK</c>, with the layer (0), for code that
    /// is not a behaviour on this object. Listeners are not copied by Instantiate.
    /// </summary>
    public event Action<Animator, int>? ikPass;

    [NotCloned]
    private AnimatorController? bound;
    private AnimatorController? restOwner;
    private Transform?[] bones = [];
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private Vector3[] restScale = [];
    private Vector3[] posA = [];
    private Quaternion[] rotA = [];
    private Vector3[] sclA = [];
    private byte[] maskA = [];
    private Vector3[] posB = [];
    private Quaternion[] rotB = [];
    private Vector3[] sclB = [];
    private byte[] maskB = [];
    private float[] parameters = [];
    private IkTarget[] ikTargets = [];
    private int ikComponentCount = -1;
    private Dictionary<string, Action<object>?[]>? eventCalls;
    private Dictionary<string, Behaviour?[]>? eventTargets;
    private int eventTargetsComponentCount = -1;
    private HashSet<string>? reportedMissing;

    private int current = -1;
    private double currentTime;
    private bool currentEntered;
    private int next = -1;
    private double nextTime;
    private bool nextEntered;
    private float fadeDuration;
    private float fadeElapsed;
    private int stateSerial;
    private bool resetOnEnable;

    private float lookWeight;
    private float lookBodyWeight;
    private float lookHeadWeight = 1f;
    private float lookClampWeight = 0.5f;
    private Vector3 lookPosition;
    private LookBone bodyBone;
    private LookBone headBone;

    /// <summary>Identifier of a parameter name, usable with the integer overloads (same value for the same text).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return (int)hash;
        }
    }

    /// <summary>True when a controller is set and has states.</summary>
    public bool hasController => runtimeAnimatorController is { states.Count: > 0 };

    /// <summary>True while a cross-fade between two states runs.</summary>
    public bool isInTransition => next >= 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>Sets a float parameter; an unknown parameter is ignored (the controller does not use it).</summary>
    public void SetFloat(int id, float value)
    {
        if (!EnsureBound())
        {
            return;
        }

        int index = bound!.FindParameter(id);
        if (index >= 0)
        {
            parameters[index] = value;
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>The value of a float parameter, 0 when the controller has no such parameter.</summary>
    public float GetFloat(int id)
    {
        if (!EnsureBound())
        {
            return 0f;
        }

        int index = bound!.FindParameter(id);
        return index >= 0 ? parameters[index] : 0f;
    }

    /// <summary>Cuts to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0: its start). Unknown names are logged.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureBound())
        {
            return;
        }

        int index = bound!.FindState(stateName);
        if (index < 0)
        {
            Log.Warning($"Animator on {name}: no state \"{stateName}\".");
            return;
        }

        EnterState(index, normalizedTime);
    }

    /// <summary>Fades from the current pose into <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        if (!EnsureBound())
        {
            return;
        }

        int index = bound!.FindState(stateName);
        if (index < 0)
        {
            Log.Warning($"Animator on {name}: no state \"{stateName}\".");
            return;
        }

        StartTransition(index, duration);
    }

    /// <summary>The state playing (the one being left while a cross-fade runs).</summary>
    public AnimatorStateInfo GetCurrentStateInfo() => InfoOf(current, currentTime);

    /// <summary>The state being faded into, or a default value outside transitions.</summary>
    public AnimatorStateInfo GetNextStateInfo() => next >= 0 ? InfoOf(next, nextTime) : default;

    /// <summary>Sets how much the look-at pass turns the bones this frame; call from <c>OnAnimatorIK</c>. Weights are 0..1.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _ = eyesWeight;
        lookWeight = Mathf.Clamp01(weight);
        lookBodyWeight = Mathf.Clamp01(bodyWeight);
        lookHeadWeight = Mathf.Clamp01(headWeight);
        lookClampWeight = Mathf.Clamp01(clampWeight);
    }

    /// <summary>The world point the look-at pass turns the bones toward this frame.</summary>
    public void SetLookAtPosition(Vector3 worldPosition) => lookPosition = worldPosition;

    /// <summary>Looks the bones up again and restarts in the default state with default parameters.</summary>
    public void Rebind()
    {
        bound = null;
        if (EnsureBound())
        {
            ResetState();
        }
    }

    protected internal override void OnEnable()
    {
        if (resetOnEnable && bound is not null)
        {
            ResetState();
        }

        resetOnEnable = false;
        EnsureBound();
        AnimationSystem.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        // A pooled object that goes back to the pool comes out again from the start.
        resetOnEnable = !gameObject.activeInHierarchy;
        Engine.TryGetModule<AnimationSystem>()?.Remove(this);
    }

    protected internal override void OnCloned(Component original)
    {
        bound = null;
        restOwner = null;
    }

    /// <summary>Sizes the pose buffers for the controller and finds the receivers of its events, so the first enable
    /// binds in place; the bones and the rest pose are still taken then.</summary>
    protected internal override void OnMadeAhead()
    {
        var controller = runtimeAnimatorController;
        if (controller is null || controller.states.Count == 0)
        {
            return;
        }

        controller.EnsureCompiled();
        int count = controller.bonePaths.Length;
        bones = new Transform?[count];
        restPosition = new Vector3[count];
        restRotation = new Quaternion[count];
        restScale = new Vector3[count];
        SizePoseBuffers(count);
        parameters = new float[controller.defaults.Length];
        ikTargets = new IkTarget[CountIkTargets()];
        foreach (var state in controller.states)
        {
            if (state.clip is { } clip)
            {
                foreach (var clipEvent in clip.events)
                {
                    EventTargets(clipEvent.functionName);
                }
            }
        }
    }

    internal void Step(float deltaTime)
    {
        if (!EnsureBound() || current < 0)
        {
            return;
        }

        var controller = bound!;
        float dt = deltaTime * speed;

        if (!Advance(controller, dt))
        {
            return;
        }

        if (next < 0)
        {
            TryTransitions(controller);
        }

        SamplePose(controller);
        RunIkPasses();
        if (!isActiveAndEnabled)
        {
            return;
        }

        WritePose();
        ApplyLookAt();
    }

    private bool EnsureBound()
    {
        var controller = runtimeAnimatorController;
        if (ReferenceEquals(controller, bound) && controller is not null)
        {
            // Bound already: per-frame calls (SetFloat, the step) stay cheap. Rebind picks up later controller edits.
            return true;
        }

        if (controller is null || controller.states.Count == 0)
        {
            return false;
        }

        controller.EnsureCompiled();
        bool sameController = ReferenceEquals(controller, restOwner);
        bool firstBind = restOwner is null;
        bound = controller;
        restOwner = controller;
        var paths = controller.bonePaths;
        int count = paths.Length;
        var oldBones = bones;
        var oldRestPosition = restPosition;
        var oldRestRotation = restRotation;
        var oldRestScale = restScale;
        if (sameController)
        {
            // The rest pose taken before is read back below.
            bones = new Transform?[count];
            restPosition = new Vector3[count];
            restRotation = new Quaternion[count];
            restScale = new Vector3[count];
        }
        else
        {
            bones = ReusedArray.Fresh(bones, count);
            restPosition = ReusedArray.Fresh(restPosition, count);
            restRotation = ReusedArray.Fresh(restRotation, count);
            restScale = ReusedArray.Fresh(restScale, count);
        }

        SizePoseBuffers(count);
        for (int i = 0; i < count; i++)
        {
            var bone = paths[i].Length == 0 ? transform : transform.Find(paths[i]);
            if (bone is null)
            {
                Log.Warning($"Animator on {name}: no transform at \"{paths[i]}\"; its track is skipped.");
            }

            bones[i] = bone;
            if (bone is null)
            {
                continue;
            }

            // The rest pose is taken once: a pooled object re-enabled mid-pose must not adopt that pose as its rest.
            int old = sameController ? Array.IndexOf(oldBones, bone) : -1;
            if (old >= 0)
            {
                restPosition[i] = oldRestPosition[old];
                restRotation[i] = oldRestRotation[old];
                restScale[i] = oldRestScale[old];
            }
            else
            {
                restPosition[i] = bone.localPosition;
                restRotation[i] = bone.localRotation;
                restScale[i] = bone.localScale;
            }
        }

        BindIkTargets();
        bodyBone = LookBone.Capture(lookAtBody, transform);
        headBone = LookBone.Capture(lookAtHead, transform);
        if (!firstBind)
        {
            // Another controller: its events are found on the object's behaviours afresh.
            eventTargets = null;
            eventCalls = null;
        }

        if (!sameController || parameters.Length != controller.defaults.Length)
        {
            ResetState();
        }

        return true;
    }

    /// <summary>The sampled poses of both states of a fade, at <paramref name="count"/> bones, cleared.</summary>
    private void SizePoseBuffers(int count)
    {
        posA = ReusedArray.Fresh(posA, count);
        rotA = ReusedArray.Fresh(rotA, count);
        sclA = ReusedArray.Fresh(sclA, count);
        maskA = ReusedArray.Fresh(maskA, count);
        posB = ReusedArray.Fresh(posB, count);
        rotB = ReusedArray.Fresh(rotB, count);
        sclB = ReusedArray.Fresh(sclB, count);
        maskB = ReusedArray.Fresh(maskB, count);
    }

    private void ResetState()
    {
        var controller = bound!;

        // A pooled object comes back often: refill its own parameters rather than making new ones.
        var defaults = controller.defaults;
        if (parameters.Length == defaults.Length)
        {
            Array.Copy(defaults, parameters, defaults.Length);
        }
        else
        {
            parameters = (float[])defaults.Clone();
        }
        next = -1;
        EnterState(controller.defaultStateIndex, 0f);
    }

    private void BindIkTargets()
    {
        var components = gameObject.components;
        var targets = ReusedArray.Fresh(ikTargets, CountIkTargets());
        int found = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && MethodBinder.FindIkPass(behaviour.GetType()) is { } call)
            {
                targets[found++] = new IkTarget(behaviour, call);
            }
        }

        ikTargets = targets;
        ikComponentCount = components.Count;
    }

    private int CountIkTargets()
    {
        var components = gameObject.components;
        int count = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && MethodBinder.FindIkPass(behaviour.GetType()) is not null)
            {
                count++;
            }
        }

        return count;
    }

    private void EnterState(int index, float normalizedTime)
    {
        current = index;
        float length = bound!.states[index].clip?.length ?? 0f;
        currentTime = normalizedTime * length;
        currentEntered = true;
        next = -1;
        fadeElapsed = 0f;
        stateSerial++;
    }

    private void StartTransition(int destination, float duration)
    {
        if (duration <= 0f || current < 0)
        {
            EnterState(destination, 0f);
            return;
        }

        next = destination;
        nextTime = 0;
        nextEntered = true;
        fadeDuration = duration;
        fadeElapsed = 0f;
        stateSerial++;
    }

    /// <summary>Moves the playheads and fires events; false when an event switched this animator off.</summary>
    private bool Advance(AnimatorController controller, float dt)
    {
        var state = controller.states[current];
        double before = currentTime;
        currentTime += dt * state.speed;
        bool entered = currentEntered;
        currentEntered = false;
        int serial = stateSerial;
        if (!FireEvents(state.clip, before, currentTime, entered) || serial != stateSerial)
        {
            return isActiveAndEnabled;
        }

        if (next < 0)
        {
            return true;
        }

        var target = controller.states[next];
        before = nextTime;
        nextTime += dt * target.speed;
        entered = nextEntered;
        nextEntered = false;
        if (!FireEvents(target.clip, before, nextTime, entered) || serial != stateSerial)
        {
            return isActiveAndEnabled;
        }

        fadeElapsed += MathF.Abs(dt);
        if (fadeElapsed >= fadeDuration)
        {
            current = next;
            currentTime = nextTime;
            next = -1;
            stateSerial++;
        }

        return true;
    }

    private void TryTransitions(AnimatorController controller)
    {
        var state = controller.states[current];
        var transitions = state.transitions;
        float length = state.clip?.length ?? 0f;
        float normalized = length > 0f ? (float)(currentTime / length) : 1f;
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.destinationIndex < 0 || (transition.conditions.Count == 0 && !transition.hasExitTime))
            {
                continue;
            }

            if (transition.hasExitTime && normalized < transition.exitTime)
            {
                continue;
            }

            bool holds = true;
            var conditions = transition.conditions;
            var indices = transition.parameterIndices;
            for (int c = 0; c < conditions.Count && holds; c++)
            {
                holds = conditions[c].Holds(parameters[indices[c]]);
            }

            if (holds)
            {
                StartTransition(transition.destinationIndex, transition.duration);
                return;
            }
        }
    }

    /// <summary>Fires the events between two playhead times; false when a call disabled the animator.</summary>
    private bool FireEvents(AnimationClip? clip, double before, double after, bool includeStart)
    {
        if (clip is null || clip.events.Count == 0 || after <= before && !includeStart)
        {
            return true;
        }

        var events = clip.events;
        double length = clip.length;
        int serial = stateSerial;
        for (int i = 0; i < events.Count; i++)
        {
            double at = events[i].time;
            bool passed;
            if (clip.loop && length > 1e-6)
            {
                double from = includeStart ? before - 1e-7 : before;
                passed = Math.Floor((after - at) / length) > Math.Floor((from - at) / length);
            }
            else
            {
                double from = Math.Min(before, length);
                double to = Math.Min(after, length);
                passed = includeStart ? at >= from && at <= to : at > from && at <= to;
            }

            if (!passed)
            {
                continue;
            }

            Fire(events[i].functionName);
            if (!isActiveAndEnabled || serial != stateSerial)
            {
                return isActiveAndEnabled;
            }
        }

        return true;
    }

    private void Fire(string functionName)
    {
        var targets = EventTargets(functionName);
        if (targets.Length == 0)
        {
            reportedMissing ??= new HashSet<string>();
            if (reportedMissing.Add(functionName))
            {
                Log.Error($"Animation event on {name}: no behaviour has a parameterless method \"{functionName}\".");
            }

            return;
        }

        var calls = eventCalls![functionName];
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null || target.destroyed)
            {
                continue;
            }

            try
            {
                calls[i]!(target);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, target, functionName);
            }
        }
    }

    /// <summary>The behaviours of this object that receive the event <paramref name="functionName"/>, found once per name.</summary>
    private Behaviour?[] EventTargets(string functionName)
    {
        var components = gameObject.components;
        if (eventTargets is null || eventTargetsComponentCount != components.Count)
        {
            eventTargets = new Dictionary<string, Behaviour?[]>();
            eventCalls = new Dictionary<string, Action<object>?[]>();
            eventTargetsComponentCount = components.Count;
        }

        if (!eventTargets.TryGetValue(functionName, out var targets))
        {
            var foundTargets = new List<Behaviour?>();
            var foundCalls = new List<Action<object>?>();
            foreach (var component in components)
            {
                if (component is Behaviour behaviour && MethodBinder.Find(behaviour.GetType(), functionName) is { } call)
                {
                    foundTargets.Add(behaviour);
                    foundCalls.Add(call);
                }
            }

            targets = [.. foundTargets];
            eventTargets[functionName] = targets;
            eventCalls![functionName] = [.. foundCalls];
        }

        return targets;
    }

    private void SamplePose(AnimatorController controller)
    {
        Sample(controller, current, currentTime, posA, rotA, sclA, maskA);
        if (next < 0)
        {
            return;
        }

        Sample(controller, next, nextTime, posB, rotB, sclB, maskB);
        float w = fadeDuration > 0f ? Mathf.Clamp01(fadeElapsed / fadeDuration) : 1f;
        for (int i = 0; i < bones.Length; i++)
        {
            byte mask = (byte)(maskA[i] | maskB[i]);
            if (mask == 0)
            {
                continue;
            }

            posA[i] = Vector3.Lerp(posA[i], posB[i], w);
            rotA[i] = Quaternion.Slerp(rotA[i], rotB[i], w);
            sclA[i] = Vector3.Lerp(sclA[i], sclB[i], w);
            maskA[i] = mask;
        }
    }

    private void Sample(AnimatorController controller, int stateIndex, double time, Vector3[] pos, Quaternion[] rot, Vector3[] scl, byte[] mask)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            pos[i] = restPosition[i];
            rot[i] = restRotation[i];
            scl[i] = restScale[i];
            mask[i] = 0;
        }

        var clip = controller.states[stateIndex].clip;
        if (clip is null)
        {
            return;
        }

        float length = clip.length;
        float t;
        if (length <= 1e-6f)
        {
            t = 0f;
        }
        else if (clip.loop)
        {
            double wrapped = time % length;
            t = (float)(wrapped < 0 ? wrapped + length : wrapped);
        }
        else
        {
            t = (float)Math.Clamp(time, 0, length);
        }

        var tracks = clip.tracks;
        var trackBones = controller.stateTrackBones[stateIndex];
        for (int k = 0; k < tracks.Count; k++)
        {
            int b = trackBones[k];
            if (bones[b] is null)
            {
                continue;
            }

            var track = tracks[k];
            if (track.hasPosition)
            {
                pos[b] = track.SamplePosition(t);
                mask[b] |= PositionBit;
            }

            if (track.hasRotation)
            {
                rot[b] = track.SampleRotation(t);
                mask[b] |= RotationBit;
            }

            if (track.hasScale)
            {
                scl[b] = track.SampleScale(t);
                mask[b] |= ScaleBit;
            }
        }
    }

    private void RunIkPasses()
    {
        lookWeight = 0f;
        if (ikComponentCount != gameObject.components.Count)
        {
            BindIkTargets();
        }

        for (int i = 0; i < ikTargets.Length; i++)
        {
            var target = ikTargets[i];
            if (!target.behaviour.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                target.call(target.behaviour, 0);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, target.behaviour, "OnAnimatorIK");
            }
        }

        if (ikPass is not null)
        {
            try
            {
                ikPass(this, 0);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, this, "ikPass");
            }
        }
    }

    private void WritePose()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            byte mask = maskA[i];
            var bone = bones[i];
            if (mask == 0 || bone is null)
            {
                continue;
            }

            if ((mask & (PositionBit | RotationBit)) == (PositionBit | RotationBit))
            {
                bone.SetLocalPositionAndRotation(posA[i], rotA[i]);
            }
            else if ((mask & PositionBit) != 0)
            {
                bone.localPosition = posA[i];
            }
            else if ((mask & RotationBit) != 0)
            {
                bone.localRotation = rotA[i];
            }

            if ((mask & ScaleBit) != 0)
            {
                bone.localScale = sclA[i];
            }
        }
    }

    private void ApplyLookAt()
    {
        float maxAngle = lookClampWeight >= 1f ? 0f : 180f * (1f - lookClampWeight);
        bodyBone.Apply(lookPosition, lookWeight * lookBodyWeight, maxAngle);
        headBone.Apply(lookPosition, lookWeight * lookHeadWeight, maxAngle);
    }

    private AnimatorStateInfo InfoOf(int stateIndex, double time)
    {
        if (bound is null || stateIndex < 0)
        {
            return default;
        }

        var state = bound.states[stateIndex];
        float length = state.clip?.length ?? 0f;
        return new AnimatorStateInfo(state.name, length > 0f ? (float)(time / length) : 1f, length, state.clip?.loop ?? false);
    }

    private readonly record struct IkTarget(Behaviour behaviour, Action<object, int> call);

    /// <summary>
    /// A bone the look-at pass turns. Its facing is the animator object's forward, taken in the bone's frame when
    /// bound. The rotation it had before the pass is restored first when no clip wrote it, so turns never pile up.
    /// </summary>
    private struct LookBone
    {
        private Transform? bone;
        private Vector3 facingLocal;
        private Quaternion baseLocal;
        private Quaternion appliedLocal;
        private bool applied;

        public static LookBone Capture(Transform? bone, Transform root)
        {
            if (bone is null)
            {
                return default;
            }

            return new LookBone
            {
                bone = bone,
                facingLocal = Vector3.Normalize(Vector3.Transform(root.forward, Quaternion.Inverse(bone.rotation))),
            };
        }

        public void Apply(Vector3 target, float weight, float maxAngle)
        {
            var b = bone;
            if (b is null || b.destroyed)
            {
                return;
            }

            var local = b.localRotation;
            if (!applied || local != appliedLocal)
            {
                baseLocal = local;
            }
            else if (local != Quaternion.Normalize(baseLocal))
            {
                // Only a bone the write would change is written (the setter keeps the normalized rotation): a write
                // dirties the bone's whole subtree.
                b.localRotation = baseLocal;
            }

            applied = true;
            if (weight > 0f)
            {
                var toTarget = target - b.position;
                if (toTarget.LengthSquared() > 1e-8f)
                {
                    var facing = Vector3.Transform(facingLocal, b.rotation);
                    var turn = Rotation.FromToRotation(facing, Vector3.Normalize(toTarget));
                    float angle = Rotation.Angle(Quaternion.Identity, turn);
                    if (angle > maxAngle && angle > 1e-4f)
                    {
                        turn = Quaternion.Slerp(Quaternion.Identity, turn, maxAngle / angle);
                    }

                    turn = Quaternion.Slerp(Quaternion.Identity, turn, weight);
                    b.rotation = Quaternion.Normalize(turn * b.rotation);
                }
            }

            appliedLocal = b.localRotation;
        }
    }
}
