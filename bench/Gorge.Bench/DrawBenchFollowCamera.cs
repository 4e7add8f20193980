using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Bench;

/// <summary>Glides a high, tilted-down camera over the city the way the game's follow camera trails the player.</summary>
internal sealed class DrawBenchFollowCamera : Behaviour
{
    private static readonly Vector3 Offset = new(0f, 24f, -17f);
    private float travelled;

    protected internal override void LateUpdate()
    {
        travelled += Time.deltaTime * 8f;
        float a = travelled / 60f;
        var target = new Vector3(MathF.Sin(a) * 60f, 0f, MathF.Sin(a * 0.7f) * 60f);
        transform.position = target + Offset;
        transform.LookAt(target);
    }
}
