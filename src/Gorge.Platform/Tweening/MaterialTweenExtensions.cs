using System.Numerics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Tweening.Kinds;

namespace Gorge.Platform.Tweening;

/// <summary>Tweens of a material's colour and named properties. The material is the tween's target.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the main colour (all four components) to <paramref name="endValue"/>.</summary>
    public static Tween DOColor(this Material material, Mathematics.Color endValue, float duration) =>
        Tweens.Value(TweenKinds.MaterialColor, material, endValue.ToVector4(), duration);

    /// <summary>Tweens the colour property <paramref name="property"/> (stored as a vector) to <paramref name="endValue"/>.</summary>
    public static Tween DOColor(this Material material, Mathematics.Color endValue, string property, float duration) =>
        Tweens.Value(TweenKinds.MaterialVector, material, endValue.ToVector4(), duration, property);

    /// <summary>Tweens only the alpha of the main colour to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this Material material, float endValue, float duration) =>
        Tweens.Value(TweenKinds.MaterialFade, material, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens the float property <paramref name="property"/> to <paramref name="endValue"/>.</summary>
    public static Tween DOFloat(this Material material, float endValue, string property, float duration) =>
        Tweens.Value(TweenKinds.MaterialFloat, material, new Vector4(endValue, 0f, 0f, 0f), duration, property);

    /// <summary>Tweens the vector property <paramref name="property"/> to <paramref name="endValue"/>.</summary>
    public static Tween DOVector(this Material material, Vector4 endValue, string property, float duration) =>
        Tweens.Value(TweenKinds.MaterialVector, material, endValue, duration, property);

    /// <summary>Kills every tween of this material (completing them first with <paramref name="complete"/>). Returns how many.</summary>
    public static int DOKill(this Material material, bool complete = false) => Tweens.Kill(material, complete);
}
