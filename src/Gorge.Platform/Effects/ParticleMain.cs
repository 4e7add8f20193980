using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Effects;

/// <summary>The main settings of a particle system: timing, start values, space and what happens at the end.</summary>
[Serializable]
public sealed class ParticleMain
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    /// <summary>Looping systems start a new cycle when one ends; others stop emitting after <see cref="duration"/>.</summary>
    public bool loop = true;

    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay;

    public ParticleRange startLifetime = 5f;

    public ParticleRange startSpeed = 5f;

    public ParticleRange startSize = 1f;

    /// <summary>Degrees.</summary>
    public ParticleRange startRotation = 0f;

    public ParticleColorRange startColor = Color.White;

    /// <summary>Multiplies the world's gravity (9.81 units/s² down).</summary>
    public float gravityModifier;

    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;

    /// <summary>Rate of the system's clock (1: game time).</summary>
    public float simulationSpeed = 1f;

    /// <summary>Runs on unscaled time (effects that must move while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>Emission stops while this many particles live.</summary>
    public int maxParticles = 1000;

    /// <summary>Plays each time the object becomes active.</summary>
    public bool playOnAwake = true;

    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
}
