using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Effects;

/// <summary>Tints each particle's start colour from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
[Serializable]
public sealed class ParticleColorOverLifetime
{
    public bool enabled;

    public Color start = Color.White;

    public Color end = Color.Clear;
}
