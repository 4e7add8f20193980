using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Tweening.Kinds;

namespace Gorge.Platform.Tweening;

/// <summary>
/// Tweens of a transform. The transform is the tween's target: <see cref="DOKill"/> and
/// <see cref="Tweens.Kill"/> find the tween by it, and destroying the object stops the tween.
/// Every tween reads its start value when it starts (after its delay), not when it is made.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tween DOMove(this Transform transform, Vector3 endValue, float duration) =>
        VectorTween(transform, TweenKinds.Move, -1, new Vector4(endValue, 0f), duration);

    public static Tween DOMoveX(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.Move, 0, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DOMoveY(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.Move, 1, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DOMoveZ(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.Move, 2, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Moves the position relative to the parent to <paramref name="endValue"/>.</summary>
    public static Tween DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        VectorTween(transform, TweenKinds.LocalMove, -1, new Vector4(endValue, 0f), duration);

    /// <summary>Moves only the local x; the other axes stay free for other code to change meanwhile.</summary>
    public static Tween DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.LocalMove, 0, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.LocalMove, 1, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.LocalMove, 2, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration) =>
        VectorTween(transform, TweenKinds.Scale, -1, new Vector4(endValue, 0f), duration);

    /// <summary>Scales every axis of the local scale to <paramref name="endValue"/>.</summary>
    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.Scale, -1, new Vector4(endValue, endValue, endValue, 0f), duration);

    public static Tween DOScaleX(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.Scale, 0, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DOScaleY(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.Scale, 1, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DOScaleZ(this Transform transform, float endValue, float duration) =>
        VectorTween(transform, TweenKinds.Scale, 2, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it swing back to where it started:
    /// about <paramref name="vibrato"/> swings a second, each backward swing <paramref name="elasticity"/>
    /// (0..1) as far as the forward one. It ends exactly at the start scale.
    /// </summary>
    public static Tween DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchTween(transform, TweenKinds.PunchScale, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local position by <paramref name="punch"/> and swings back (see <see cref="DOPunchScale"/>).</summary>
    public static Tween DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchTween(transform, TweenKinds.PunchPosition, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local rotation by <paramref name="punch"/> Euler degrees and swings back (see <see cref="DOPunchScale"/>).</summary>
    public static Tween DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchTween(transform, TweenKinds.PunchRotation, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Jumps the world position to <paramref name="endValue"/> in <paramref name="numJumps"/> hops, each
    /// rising <paramref name="jumpPower"/> above the straight line; the hops keep an even rhythm whatever the ease.
    /// </summary>
    public static Tween DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        JumpTween(transform, TweenKinds.Jump, endValue, jumpPower, numJumps, duration);

    public static Tween DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        JumpTween(transform, TweenKinds.LocalJump, endValue, jumpPower, numJumps, duration);

    /// <summary>
    /// Moves the world position through <paramref name="path"/> (the current position is the start and
    /// not one of the points) at an even speed. The points are copied. <paramref name="resolution"/> is the
    /// number of samples per segment used to even out the speed. Use SetLookAt to turn along the path.
    /// </summary>
    public static Tween DOPath(this Transform transform, ReadOnlySpan<Vector3> path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        PathTween(transform, TweenKinds.Path, path, duration, pathType, pathMode, resolution);

    public static Tween DOPath(this Transform transform, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        PathTween(transform, TweenKinds.Path, path, duration, pathType, pathMode, resolution);

    /// <summary>As <see cref="DOPath(Transform, Vector3[], float, PathType, PathMode, int)"/> with points relative to the parent.</summary>
    public static Tween DOLocalPath(this Transform transform, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        PathTween(transform, TweenKinds.LocalPath, path, duration, pathType, pathMode, resolution);

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="endValue"/> (degrees). Fast takes the
    /// shortest way; FastBeyond360 interpolates the angles literally, so 360 on an axis is a full turn.
    /// </summary>
    public static Tween DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateTween(transform, TweenKinds.Rotate, endValue, duration, mode);

    /// <summary>As <see cref="DORotate"/> for the rotation relative to the parent.</summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateTween(transform, TweenKinds.LocalRotate, endValue, duration, mode);

    /// <summary>Turns the forward axis toward the world point <paramref name="towards"/> (read where the target stands when the tween starts).</summary>
    public static Tween DOLookAt(this Transform transform, Vector3 towards, float duration, AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null)
    {
        var core = TweenEngine.Current.Rent(TweenKinds.LookAt, transform, duration);
        core.endInput = new Vector4(towards, 0f);
        core.axisConstraint = axisConstraint;
        core.up = up ?? Vector3.UnitY;
        return new Tween(core);
    }

    /// <summary>Kills every tween whose target is this transform (completing them first with <paramref name="complete"/>). Returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    /// <summary>Completes every tween whose target is this transform. Returns how many.</summary>
    public static int DOComplete(this Transform transform) => Tweens.Complete(transform);

    private static Tween VectorTween(Transform transform, TweenKind kind, int axis, Vector4 endValue, float duration)
    {
        var core = TweenEngine.Current.Rent(kind, transform, duration);
        core.axis = axis;
        core.endInput = endValue;
        return new Tween(core);
    }

    private static Tween PunchTween(Transform transform, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var core = TweenEngine.Current.Rent(kind, transform, duration);
        core.endInput = new Vector4(punch, 0f);
        core.vibrato = Math.Max(0, vibrato);
        core.elasticity = Math.Clamp(elasticity, 0f, 1f);
        return new Tween(core);
    }

    private static Tween JumpTween(Transform transform, TweenKind kind, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        var core = TweenEngine.Current.Rent(kind, transform, duration);
        core.endInput = new Vector4(endValue, 0f);
        core.jumpPower = jumpPower;
        core.jumpCount = Math.Max(1, numJumps);
        return new Tween(core);
    }

    private static Tween PathTween(Transform transform, TweenKind kind, ReadOnlySpan<Vector3> path, float duration, PathType pathType, PathMode pathMode, int resolution)
    {
        var core = TweenEngine.Current.Rent(kind, transform, duration);
        core.SetPath(path);
        core.pathType = pathType;
        core.pathMode = pathMode;
        core.pathResolution = pathType == PathType.Linear ? 1 : Math.Max(1, resolution);
        return new Tween(core);
    }

    private static Tween RotateTween(Transform transform, TweenKind kind, Vector3 endValue, float duration, RotateMode mode)
    {
        var core = TweenEngine.Current.Rent(kind, transform, duration);
        core.rotateMode = mode;
        core.endInput = new Vector4(endValue, 0f);
        return new Tween(core);
    }
}
