using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Effects;

/// <summary>
/// Emits and simulates particles without drawing them: the renderer walks <see cref="All"/> and reads
/// <see cref="particles"/>. Simulated by the <see cref="EffectsSystem"/> after LateUpdate on game time (or
/// unscaled time when asked). <see cref="Play"/> starts a cycle of <see cref="ParticleMain.duration"/>
/// seconds (repeated when looping) emitting by rate and bursts; <see cref="Stop"/> ends the emission and the
/// live particles finish their lives. Once stopped with no particle left (its child systems included) the
/// system applies its <see cref="ParticleMain.stopAction"/>. A system whose object is deactivated loses its
/// particles; with <see cref="ParticleMain.playOnAwake"/> it plays again each time its object becomes active.
/// Particles live in one array sized to <see cref="ParticleMain.maxParticles"/>: a step allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    private static readonly List<ParticleSystem> Found = new(8);
    private static uint nextSeed = 1;

    /// <summary>Every particle system on an active object.</summary>
    public static RenderRegistry<ParticleSystem> All { get; } = new();

    public ParticleMain main = new();

    public ParticleEmission emission = new();

    public ParticleShape shape = new();

    public ParticleSizeOverLifetime sizeOverLifetime = new();

    public ParticleColorOverLifetime colorOverLifetime = new();

    /// <summary>What the renderer draws each particle with (a camera-facing quad); null for its default.</summary>
    public Material? material;

    /// <summary>Seed of the system's own random numbers; 0 picks a fresh one per system (deterministic per run).</summary>
    public uint randomSeed;

    [NotCloned]
    private Particle[] buffer = [];
    private int count;
    private RunState runState = RunState.Stopped;
    private float cycleTime;
    private float delayLeft;
    private float emitCarry;
    private int[] burstCycles = [];
    private ParticleRandom random;
    private bool seeded;
    private ParticleSystem[]? subSystems;

    static ParticleSystem() => Engine.Resetting += static () =>
    {
        All.Clear();
        nextSeed = 1;
    };

    private enum RunState
    {
        Stopped,
        Playing,
        Stopping,
    }

    /// <summary>The live particles, oldest first is not guaranteed.</summary>
    public ReadOnlySpan<Particle> particles => new(buffer, 0, count);

    public int particleCount => count;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, for a one-shot cycle, until its last particle dies.</summary>
    public bool isPlaying => runState == RunState.Playing;

    /// <summary>True while new particles are being made (after the start delay, within the cycle).</summary>
    public bool isEmitting => runState == RunState.Playing && delayLeft <= 0f && (main.loop || cycleTime < main.duration);

    /// <summary>True when the system does nothing: not playing and no particle alive.</summary>
    public bool isStopped => runState == RunState.Stopped && count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>True while the system plays or has live particles, its child systems included.</summary>
    public bool IsRunning(bool withChildren = true)
    {
        if (runState != RunState.Stopped || count > 0)
        {
            return true;
        }

        if (withChildren && subSystems is not null)
        {
            foreach (var sub in subSystems)
            {
                if (sub != null && sub.gameObject.activeInHierarchy && sub.IsRunning(false))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Starts emitting (from the start of a cycle unless already playing); with <paramref name="withChildren"/>
    /// also the systems below this object. Does nothing on an inactive object.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachInChildren(static ps => ps.PlaySelf());
            return;
        }

        PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives unless asked to be cleared.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmitting)
            {
                ForEachInChildren(static ps => ps.StopSelf(false));
            }
            else
            {
                ForEachInChildren(static ps => ps.StopSelf(true));
            }

            return;
        }

        StopSelf(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachInChildren(static ps => ps.count = 0);
            return;
        }

        count = 0;
    }

    /// <summary>Emits <paramref name="emitCount"/> particles now, playing or not.</summary>
    public void Emit(int emitCount)
    {
        if (!gameObject.activeInHierarchy)
        {
            return;
        }

        EnsureBuffer();
        Matrix4x4 toWorld = transform.localToWorldMatrix;
        for (int i = 0; i < emitCount; i++)
        {
            Spawn(0f, toWorld);
        }
    }

    /// <summary>The world position of a particle of this system.</summary>
    public Vector3 GetWorldPosition(in Particle particle) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? particle.position : transform.TransformPoint(particle.position);

    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        All.Add(this);
        Engine.GetModule<EffectsSystem>();
        if (main.playOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        All.Remove(this);
        count = 0;
        runState = RunState.Stopped;
        finishPending = false;
    }

    protected internal override void OnCloned(Component original)
    {
        // The copy's particles are made with it, not when it first wakes: a pool's copies made ahead then wake for nothing.
        buffer = new Particle[Math.Max(1, main.maxParticles)];
        subSystems = null;
        seeded = false;
    }

    /// <summary>A copy made ahead sizes its burst counts and finds its child systems now, not when it first plays in the game.</summary>
    protected internal override void OnMadeAhead()
    {
        ReserveParticles();
        CollectSubSystems();
    }

    /// <summary>Set when the system stopped after playing; the stop action waits until the child systems are done too.</summary>
    internal bool finishPending;

    /// <summary>One simulation step on the system's clock.</summary>
    internal void Simulate()
    {
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (dt <= 0f)
        {
            return;
        }

        Matrix4x4 toWorld = transform.localToWorldMatrix;
        Age(dt, toWorld);
        if (runState == RunState.Playing)
        {
            Emit(dt, toWorld);
        }

        bool cycleOver = runState == RunState.Playing && !main.loop && delayLeft <= 0f && cycleTime >= main.duration;
        if ((runState == RunState.Stopping || cycleOver) && count == 0)
        {
            runState = RunState.Stopped;
            finishPending = true;
        }
    }

    private void PlaySelf()
    {
        if (!gameObject.activeInHierarchy || runState == RunState.Playing)
        {
            return;
        }

        EnsureBuffer();
        CollectSubSystems();
        runState = RunState.Playing;
        finishPending = false;
        cycleTime = 0f;
        emitCarry = 0f;
        delayLeft = main.startDelay;
        ResetBursts();
    }

    private void StopSelf(bool clear)
    {
        if (clear)
        {
            count = 0;
        }

        if (runState == RunState.Playing)
        {
            runState = RunState.Stopping;
        }

        if (runState == RunState.Stopping && count == 0)
        {
            runState = RunState.Stopped;
            finishPending = true;
        }
    }

    private void ForEachInChildren(Action<ParticleSystem> action)
    {
        // Play and Stop are not per-frame calls, but they may nest (a child's play): use a local copy when busy.
        var list = Found.Count == 0 ? Found : new List<ParticleSystem>();
        gameObject.GetComponentsInChildren(list, includeInactive: false);
        try
        {
            foreach (var ps in list)
            {
                action(ps);
            }
        }
        finally
        {
            list.Clear();
        }
    }

    /// <summary>
    /// As <see cref="ReserveParticles"/>, and finds the child systems a play with children starts as well: call it once
    /// the system's hierarchy is complete, so that its first play in the middle of the game allocates nothing.
    /// </summary>
    public void PrepareToPlay()
    {
        ReserveParticles();
        CollectSubSystems();
    }

    private void CollectSubSystems()
    {
        if (subSystems is not null)
        {
            return;
        }

        var list = new List<ParticleSystem>();
        gameObject.GetComponentsInChildren(list, includeInactive: true);
        list.Remove(this);
        subSystems = [.. list];
    }

    private void EnsureBuffer()
    {
        if (!seeded)
        {
            random = new ParticleRandom(randomSeed != 0 ? randomSeed : (nextSeed++ * 2654435761u));
            seeded = true;
        }

        ReserveParticles();
    }

    /// <summary>
    /// Makes the store for <see cref="ParticleMain.maxParticles"/> particles and the burst counts now: a system that
    /// first plays in the middle of the game (its object shown only then) then allocates nothing.
    /// </summary>
    public void ReserveParticles()
    {
        int capacity = Math.Max(1, main.maxParticles);
        if (buffer.Length != capacity)
        {
            var grown = new Particle[capacity];
            int keep = Math.Min(count, capacity);
            Array.Copy(buffer, grown, keep);
            buffer = grown;
            count = keep;
        }

        if (burstCycles.Length != emission.bursts.Count)
        {
            burstCycles = new int[emission.bursts.Count];
        }
    }

    private void ResetBursts()
    {
        if (burstCycles.Length != emission.bursts.Count)
        {
            burstCycles = new int[emission.bursts.Count];
        }

        Array.Clear(burstCycles);
    }

    private void Age(float dt, Matrix4x4 toWorld)
    {
        var gravity = new Vector3(0f, -Gravity * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && main.gravityModifier != 0f)
        {
            // Gravity pulls down in the world, whatever the object's turn and scale.
            Matrix4x4.Invert(toWorld, out var toLocal);
            gravity = Vector3.TransformNormal(gravity, toLocal);
        }

        bool sizing = sizeOverLifetime.enabled;
        bool tinting = colorOverLifetime.enabled;
        var particlesArray = buffer;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particlesArray[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                particlesArray[i] = particlesArray[--count];
                continue;
            }

            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float life = p.age / p.startLifetime;
            p.size = sizing ? p.startSize * Mathf.LerpUnclamped(sizeOverLifetime.start, sizeOverLifetime.end, life) : p.startSize;
            p.color = tinting ? p.startColor * Color.LerpUnclamped(colorOverLifetime.start, colorOverLifetime.end, life) : p.startColor;
            i++;
        }
    }

    private void Emit(float dt, Matrix4x4 toWorld)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            dt = -delayLeft;
            delayLeft = 0f;
        }

        float duration = MathF.Max(0.0001f, main.duration);
        float remaining = dt;

        // A long frame may cross the end of a cycle (several, for short looping cycles): emit cycle by cycle.
        while (remaining > 0f)
        {
            float from = cycleTime;
            float room = duration - from;
            if (room <= 0f)
            {
                if (!main.loop)
                {
                    return;
                }

                cycleTime = 0f;
                ResetBursts();
                continue;
            }

            float step = MathF.Min(remaining, room);
            float to = from + step;
            if (emission.enabled)
            {
                EmitBursts(from, to, remaining - step, toWorld);
                emitCarry += emission.rateOverTime * step;
                int n = (int)emitCarry;
                emitCarry -= n;
                for (int k = 0; k < n; k++)
                {
                    // Spread the births over the step so a long frame does not emit one clump.
                    float born = (remaining - step) + (step * (k + 0.5f) / n);
                    Spawn(born, toWorld);
                }
            }

            cycleTime = to;
            remaining -= step;
            if (cycleTime >= duration && main.loop)
            {
                cycleTime = 0f;
                ResetBursts();
            }
        }
    }

    private void EmitBursts(float from, float to, float ageAfterStep, Matrix4x4 toWorld)
    {
        // Bursts fire in the window (from, to]; a burst at the very start of a cycle fires with its first step.
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            float interval = MathF.Max(0.0001f, burst.repeatInterval);
            while (burst.cycleCount <= 0 || burstCycles[b] < burst.cycleCount)
            {
                float at = MathF.Max(0f, burst.time) + (burstCycles[b] * interval);
                if (at > to)
                {
                    break;
                }

                burstCycles[b]++;
                if (at <= from && from > 0f)
                {
                    continue;
                }

                int n = random.Range(burst.minCount, Math.Max(burst.minCount, burst.maxCount));
                float age = (to - at) + ageAfterStep;
                for (int k = 0; k < n; k++)
                {
                    Spawn(age, toWorld);
                }
            }
        }
    }

    private void Spawn(float age, Matrix4x4 toWorld)
    {
        if (count >= buffer.Length)
        {
            return;
        }

        var settings = main;
        float lifetime = settings.startLifetime.Pick(ref random);
        if (lifetime <= 0f || age >= lifetime)
        {
            return;
        }

        ShapePoint(out var localPos, out var localDir);
        float speed = settings.startSpeed.Pick(ref random);
        Vector3 pos = localPos;
        Vector3 vel = localDir * speed;
        if (settings.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = Vector3.Transform(localPos, toWorld);
            vel = Vector3.TransformNormal(vel, toWorld);
        }

        ref var p = ref buffer[count++];
        p.startLifetime = lifetime;
        p.age = 0f;
        p.position = pos;
        p.velocity = vel;
        p.startSize = settings.startSize.Pick(ref random);
        p.size = sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.start : p.startSize;
        p.startColor = settings.startColor.Pick(ref random);
        p.color = colorOverLifetime.enabled ? p.startColor * colorOverLifetime.start : p.startColor;
        p.rotation = settings.startRotation.Pick(ref random);
        p.angularVelocity = 0f;
        if (age > 0f)
        {
            // Born earlier within the frame: catch up the motion it would have made.
            p.age = age;
            p.position += p.velocity * age;
        }
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        if (!shape.enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitY;
            return;
        }

        float thickness = Mathf.Clamp01(shape.radiusThickness);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = RandomUnit();
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere && direction.Y < 0f)
                {
                    direction.Y = -direction.Y;
                }

                // Uniform in the shell between (1 - thickness) r and r.
                float inner = 1f - thickness;
                float inner3 = inner * inner * inner;
                float r = shape.radius * MathF.Cbrt(inner3 + ((1f - inner3) * random.NextFloat()));
                position = direction * r;
                return;
            }

            default:
            {
                float angle = random.NextFloat() * MathF.Tau;
                float inner = 1f - thickness;
                float t = MathF.Sqrt((inner * inner) + ((1f - (inner * inner)) * random.NextFloat()));
                var ring = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                position = ring * (shape.radius * t);

                // Particles from the rim leave at the full cone angle, from the centre straight up.
                float spread = Mathf.Clamp(shape.angle, 0f, 90f) * Mathf.Deg2Rad * (shape.radius > 0f ? t : random.NextFloat());
                direction = Vector3.Normalize((ring * MathF.Sin(spread)) + (Vector3.UnitY * MathF.Cos(spread)));
                return;
            }
        }
    }

    private Vector3 RandomUnit()
    {
        float z = (random.NextFloat() * 2f) - 1f;
        float a = random.NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
