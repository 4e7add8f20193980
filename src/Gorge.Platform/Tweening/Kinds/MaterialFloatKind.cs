using System.Numerics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A float property of a material, named by the tween's property.</summary>
internal sealed class MaterialFloatKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => new(((Material)tween.target!).GetFloat(tween.property!), 0f, 0f, 0f);

    protected override void Write(TweenCore tween, Vector4 value) => ((Material)tween.target!).SetFloat(tween.property!, value.X);
}
