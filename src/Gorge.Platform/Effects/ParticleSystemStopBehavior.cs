namespace Gorge.Platform.Effects;

/// <summary>How <see cref="ParticleSystem.Stop(bool, ParticleSystemStopBehavior)"/> treats live particles.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}
