/*
 * Works out both rotations once in Start and slerps between them in Apply, so later movement of
 * the object or the point is not followed.
 */
using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>Turns the forward axis toward a world point (the tween's end input), optionally on one axis only.</summary>
internal sealed class LookAtKind : TweenKind
{
    public override void Start(TweenCore tween)
    {
        var transform = tween.transform!;
        var startRotation = transform.rotation;
        var direction = Xyz(tween.endInput) - transform.position;
        // A point within about a millionth of a unit gives no usable direction, so the current
        // rotation is kept.
        var endRotation = direction.LengthSquared() < 1e-12f ? startRotation : Rotation.LookRotation(direction, tween.up);
        if (tween.axisConstraint != AxisConstraint.None)
        {
            var from = Rotation.ToEuler(startRotation);
            var to = Rotation.ToEuler(endRotation);
            // Takes the freed angle from the look rotation and the rest from the start: with Y,
            // (10, 20, 0) and (30, 90, 0) give (10, 90, 0).
            var kept = tween.axisConstraint switch
            {
                AxisConstraint.X => new Vector3(to.X, from.Y, from.Z),
                AxisConstraint.Y => new Vector3(from.X, to.Y, from.Z),
                _ => new Vector3(from.X, from.Y, to.Z),
            };
            endRotation = Rotation.Euler(kept);
        }

        tween.startRotation = startRotation;
        tween.endRotation = endRotation;
    }

    public override void Apply(TweenCore tween, float eased, float progress) =>
        tween.transform!.rotation = Quaternion.Slerp(tween.startRotation, tween.endRotation, eased);
}
