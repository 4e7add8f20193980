namespace Gorge.Platform.Effects;

/// <summary>What a particle system does to its object once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>Deactivates the object (pooled effects go back to their pool this way).</summary>
    Disable,

    /// <summary>Destroys the object at the end of the frame.</summary>
    Destroy,
}
