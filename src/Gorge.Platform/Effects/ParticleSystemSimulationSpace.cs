namespace Gorge.Platform.Effects;

/// <summary>Whether live particles move with the system's object (local) or stay where they were emitted (world).</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
