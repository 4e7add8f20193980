namespace Gorge.Platform.Tweening.Kinds;

/// <summary>
/// Every kind of tween, one shared instance each. To add a kind:
/// 1. write a sealed class in this folder deriving from <see cref="TweenKind"/>: Start reads the start values
///    from the target, Apply writes the eased value. A value of the target packed in a Vector4 needs only a
///    Read and a Write (derive from <see cref="TargetValueKind"/>); a transform vector takes an
///    <see cref="ITransformChannel"/> struct;
/// 2. add its instance below;
/// 3. start it from an extension method, through <c>Tweens.Value</c> for a target value or else
///    <c>TweenEngine.Current.Rent(TweenKinds.YourKind, target, duration)</c>, setting the inputs it reads.
/// A kind keeps no state of its own: what a tween needs beyond the core's inputs and start and end values
/// goes on <see cref="TweenCore"/> and is reset in its Clear, so pooled tweens stay allocation-free.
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

    public static readonly TweenKind GraphicColor = new GraphicColorKind();
    public static readonly TweenKind GraphicFade = new GraphicFadeKind();
    public static readonly TweenKind CanvasGroupFade = new CanvasGroupFadeKind();
    public static readonly TweenKind FillAmount = new FillAmountKind();
    public static readonly TweenKind AnchorPos = new AnchorPosKind();
    public static readonly TweenKind AnchorPosX = new AnchorPosAxisKind(0);
    public static readonly TweenKind AnchorPosY = new AnchorPosAxisKind(1);
    public static readonly TweenKind SizeDelta = new SizeDeltaKind();

    public static readonly TweenKind MaterialColor = new MaterialColorKind();
    public static readonly TweenKind MaterialFade = new MaterialFadeKind();
    public static readonly TweenKind MaterialFloat = new MaterialFloatKind();
    public static readonly TweenKind MaterialVector = new MaterialVectorKind();

    public static readonly TweenKind Sequence = new SequenceKind();
}
