/*
 * Drives a transform along a measured curve. Start must run before Apply, since it fills slot 0,
 * shifts relative points and has the length table measured. Apply looks up a position from that
 * table, writes it through TChannel and, if a look option is set, has Orient turn the transform.
 * All state sits on the TweenCore.
 */
using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>
/// Moves a position through the tween's way points at an even speed, optionally turning the target along
/// the path or toward a fixed point. The start position fills the path's first slot when the tween starts.
/// </summary>
internal sealed class PathKind<TChannel> : TweenKind
    where TChannel : struct, ITransformChannel
{
    public override bool FollowsPath => true;

    public override void Start(TweenCore tween)
    {
        var start = TChannel.Read(tween.transform!);
        var points = tween.pathPoints;
        points[0] = start;
        if (tween.relative)
        {
            // Begins at 1 because slot 0 already holds the absolute start.
            for (int i = 1; i < tween.pathCount; i++)
            {
                points[i] += start;
            }
        }

        // Each segment gives pathResolution samples, plus one for the first point: 4 points at
        // resolution 10 need 31.
        int samples = ((tween.pathCount - 1) * tween.pathResolution) + 1;
        if (tween.pathLengths.Length < samples)
        {
            tween.pathLengths = new float[Math.Max(samples, tween.pathLengths.Length * 2)];
        }

        tween.pathTotal = TweenPath.Measure(points, tween.pathCount, tween.pathType, tween.pathResolution, tween.pathLengths);
    }

    public override void Apply(TweenCore tween, float eased, float progress)
    {
        // An ease that overshoots is held at the path's ends.
        float percent = Math.Clamp(eased, 0f, 1f);
        var position = PointAt(tween, percent);
        TChannel.Write(tween.transform!, position);
        if (tween.lookAlongPath || tween.hasLookAtPoint)
        {
            Orient(tween, position, percent);
        }
    }

    private static Vector3 PointAt(TweenCore tween, float percent) =>
        TweenPath.Evaluate(tween.pathPoints, tween.pathCount, tween.pathType, tween.pathResolution, tween.pathLengths, tween.pathTotal, percent);

    private static void Orient(TweenCore tween, Vector3 position, float percent)
    {
        var transform = tween.transform!;
        Vector3 direction;
        if (tween.hasLookAtPoint)
        {
            // The look-at point is in world space, so a local position first goes through the
            // parent.
            direction = tween.lookAtPoint - (TChannel.IsLocal && transform.parent is not null ? transform.parent.TransformPoint(position) : position);
        }
        else
        {
            // The floor keeps the two sampled positions apart when lookAhead is zero.
            float ahead = MathF.Max(tween.lookAhead, 0.001f);
            if (percent + ahead <= 1f)
            {
                direction = PointAt(tween, percent + ahead) - position;
            }
            else
            {
                // Past the end: keep the heading of the last stretch of the path.
                direction = position - PointAt(tween, MathF.Max(0f, 1f - ahead));
            }
        }

        if (tween.pathMode == PathMode.TopDown2D)
        {
            direction.Y = 0f;
        }

        // Without a usable heading, as on a vertical stretch in TopDown2D, the rotation stays as
        // it was.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        var look = Rotation.LookRotation(direction, tween.up);
        // A heading between local path points is in the parent's space, hence localRotation.
        if (TChannel.IsLocal && !tween.hasLookAtPoint)
        {
            transform.localRotation = look;
        }
        else
        {
            transform.rotation = look;
        }
    }
}
