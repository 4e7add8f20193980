using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The alpha of an image or a text; the colour stays free for other code to change.</summary>
internal sealed class GraphicFadeKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((Graphic)tween.target!).color.a, 0f, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value)
    {
        var graphic = (Graphic)tween.target!;
        graphic.color = graphic.color with { a = value.X };
    }
}
