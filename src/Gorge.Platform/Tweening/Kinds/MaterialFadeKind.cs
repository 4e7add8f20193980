using System.Numerics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The alpha of a material's main colour; the colour stays free for other code to change.</summary>
internal sealed class MaterialFadeKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((Material)tween.target!).color.a, 0f, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value)
    {
        var material = (Material)tween.target!;
        material.color = material.color with { a = value.X };
    }
}
