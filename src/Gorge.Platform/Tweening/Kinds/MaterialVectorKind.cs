using System.Numerics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>A vector (or colour) property of a material, named by the tween's property.</summary>
internal sealed class MaterialVectorKind : TargetValueKind
{
    protected override Vector4 Read(TweenCore tween) => ((Material)tween.target!).GetVector(tween.property!);

    protected override void Write(TweenCore tween, Vector4 value) => ((Material)tween.target!).SetVector(tween.property!, value);
}
