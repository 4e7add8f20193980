namespace Gorge.Platform.Tweening.Kinds;

/// <summary>
/// Every kind of tween, one shared instance each. To add a kind: write a sealed class deriving from
/// <see cref="TweenKind"/> (or from <see cref="ValueKind"/> when the start is one value read from the target)
/// whose Start reads the start values and whose Apply writes the eased value; a kind of a transform vector
/// takes an <see cref="ITransformChannel"/> struct. Add its instance below and start it from an extension
/// method with <c>TweenEngine.Current.Rent(TweenKinds.YourKind, target, duration)</c>, setting the inputs it
/// reads on the returned <see cref="TweenCore"/>. A kind keeps no state of a tween: settings it needs beyond
/// the core's start, end and input values go on <see cref="TweenCore"/> and are reset in its Clear, so pooled
/// tweens stay allocation-free.
/// </summary>
internal static class TweenKinds
{
    public static readonly TweenKind Move = new VectorKind<PositionChannel>();
    public static readonly TweenKind LocalMove = new VectorKind<LocalPositionChannel>();
    public static readonly TweenKind Scale = new VectorKind<LocalScaleChannel>();

    public static readonly TweenKind PunchPosition = new PunchKind<LocalPositionChannel>();
    public static readonly TweenKind PunchScale = new PunchKind<LocalScaleChannel>();
    public static readonly TweenKind PunchRotation = new PunchRotationKind();

    public static readonly TweenKind Jump = new JumpKind<PositionChannel>();
    public static readonly TweenKind LocalJump = new JumpKind<LocalPositionChannel>();

    public static readonly TweenKind Path = new PathKind<PositionChannel>();
    public static readonly TweenKind LocalPath = new PathKind<LocalPositionChannel>();

    public static readonly TweenKind Rotate = new RotateKind(local: false);
    public static readonly TweenKind LocalRotate = new RotateKind(local: true);
    public static readonly TweenKind LookAt = new LookAtKind();

    public static readonly TweenKind Float = new FloatKind();
    public static readonly TweenKind Vector2 = new Vector2Kind();
    public static readonly TweenKind Vector3 = new Vector3Kind();
    public static readonly TweenKind Color = new ColorKind();

    /// <summary>UI and material values through a pair of static accessors (see <c>Tweens.Custom</c>).</summary>
    public static readonly TweenKind Accessor = new AccessorKind();

    public static readonly TweenKind Sequence = new SequenceKind();
}
