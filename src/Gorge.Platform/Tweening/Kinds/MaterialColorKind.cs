using System.Numerics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The main colour of a material, all four components.</summary>
internal sealed class MaterialColorKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => ((Material)tween.target!).color.ToVector4();

    protected override void Write(TweenCore tween, Vector4 value) => ((Material)tween.target!).color = value.ToColor();
}
