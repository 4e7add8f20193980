namespace Gorge.Platform.Effects;

/// <summary>How many particles a system emits: a steady rate and timed bursts.</summary>
[Serializable]
public sealed class ParticleEmission
{
    public bool enabled = true;

    /// <summary>Particles per second while the system emits.</summary>
    public float rateOverTime = 10f;

    /// <summary>Bursts, by their time in the cycle.</summary>
    public List<ParticleBurst> bursts = new();

    public ParticleEmission AddBurst(float time, int count)
    {
        bursts.Add(new ParticleBurst(time, count));
        return this;
    }
}
