using System.Numerics;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Effects;

/// <summary>One running camera shake: its size and direction, where it came from, and when it started.</summary>
internal struct ImpulseEvent
{
    public ImpulseEvent(Vector3 velocity, Vector3 origin, float frequency, float duration, float dissipation)
    {
        this.velocity = velocity;
        this.origin = origin;
        this.frequency = frequency;
        this.duration = duration;
        this.dissipation = dissipation;
        start = Time.time;
    }

    public Vector3 velocity;
    public Vector3 origin;
    public float frequency;
    public float duration;
    public float dissipation;
    public float start;

    public readonly bool Over(float now) => now - start >= duration;

    /// <summary>The offset this shake gives a listener at <paramref name="listener"/> at game time <paramref name="now"/>.</summary>
    public readonly Vector3 Offset(float now, Vector3 listener)
    {
        float t = now - start;
        if (t < 0f || t >= duration)
        {
            return Vector3.Zero;
        }

        float reach = 1f;
        if (dissipation > 0f)
        {
            reach = 1f - (Vector3.Distance(origin, listener) / dissipation);
            if (reach <= 0f)
            {
                return Vector3.Zero;
            }
        }

        // A quick rise over the first tenth, then a smooth fall to exactly nothing at the end.
        float x = t / duration;
        float envelope = x < 0.1f ? x / 0.1f : (1f - x) * (1f - x) / 0.81f;
        float phase = MathF.Tau * frequency * t;

        // Each axis shakes at its own pace so the camera wanders instead of sliding along one line.
        var wave = new Vector3(MathF.Sin(phase), MathF.Sin((phase * 1.31f) + 1.7f), MathF.Sin((phase * 0.83f) + 0.6f));
        return velocity * wave * (envelope * reach);
    }
}
