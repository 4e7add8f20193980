using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The colour of an image or a text, all four components.</summary>
internal sealed class GraphicColorKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => ((Graphic)tween.target!).color.ToVector4();

    protected override void Write(TweenCore tween, Vector4 value) => ((Graphic)tween.target!).color = value.ToColor();
}
