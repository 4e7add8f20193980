using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Effects;

/// <summary>
/// Sends a camera shake to every <see cref="ImpulseListener"/>: a burst of shaking along the impulse's velocity
/// that rises quickly and dies away over <see cref="duration"/> seconds of game time. Generating does nothing on
/// an inactive object.
/// </summary>
public sealed class ImpulseSource : Behaviour
{
    /// <summary>The impulse of <see cref="GenerateImpulse()"/>; its length is the shake's size in world units.</summary>
    public Vector3 defaultVelocity = new(0f, -1f, 0f);

    /// <summary>Multiplies the size of every impulse from this source.</summary>
    public float amplitudeGain = 0.25f;

    /// <summary>Shakes per second.</summary>
    public float frequency = 14f;

    /// <summary>Seconds from the hit until the shake has died away.</summary>
    public float duration = 0.5f;

    /// <summary>Listeners farther than this from the source feel nothing, nearer ones proportionally more; 0: felt everywhere.</summary>
    public float dissipationDistance;

    public void GenerateImpulse() => GenerateImpulse(defaultVelocity);

    /// <summary>An impulse of <see cref="defaultVelocity"/> times <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force) => GenerateImpulse(defaultVelocity * force);

    /// <summary>An impulse along <paramref name="velocity"/>, as big as its length.</summary>
    public void GenerateImpulse(Vector3 velocity)
    {
        if (!isActiveAndEnabled || duration <= 0f)
        {
            return;
        }

        EffectsSystem.Current.AddImpulse(new ImpulseEvent(velocity * amplitudeGain, transform.position, frequency, duration, dissipationDistance));
    }
}
