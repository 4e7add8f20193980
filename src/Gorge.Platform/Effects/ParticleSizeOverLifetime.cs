namespace Gorge.Platform.Effects;

/// <summary>Scales each particle's start size from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
[Serializable]
public sealed class ParticleSizeOverLifetime
{
    public bool enabled;

    public float start = 1f;

    public float end;
}
