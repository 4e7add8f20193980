using System.Numerics;
using Gorge.Platform.Tweening.Kinds;
using MColor = Gorge.Platform.Mathematics.Color;

namespace Gorge.Platform.Tweening;

/// <summary>
/// Starting tweens of plain values, and managing tweens by their target or id. Tweens of transforms
/// and materials start from their extension methods (<c>transform.DOMove</c>, <c>material.DOColor</c>).
/// </summary>
public static class Tweens
{
    private static readonly Action<float> IgnoreFloat = static _ => { };

    /// <summary>The ease a tween gets when it sets none (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => TweenEngine.Current.DefaultEase;
        set => TweenEngine.Current.DefaultEase = value;
    }

    /// <summary>Tweens a float from <paramref name="getter"/>'s value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var core = TweenEngine.Current.Rent(TweenKinds.Float, null, duration);
        core.getter = getter;
        core.setter = setter;
        core.endInput = new Vector4(endValue, 0f, 0f, 0f);
        return new Tween(core);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var core = TweenEngine.Current.Rent(TweenKinds.Vector2, null, duration);
        core.getter = getter;
        core.setter = setter;
        core.endInput = new Vector4(endValue, 0f, 0f);
        return new Tween(core);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var core = TweenEngine.Current.Rent(TweenKinds.Vector3, null, duration);
        core.getter = getter;
        core.setter = setter;
        core.endInput = new Vector4(endValue, 0f);
        return new Tween(core);
    }

    public static Tween To(Func<MColor> getter, Action<MColor> setter, MColor endValue, float duration)
    {
        var core = TweenEngine.Current.Rent(TweenKinds.Color, null, duration);
        core.getter = getter;
        core.setter = setter;
        core.endInput = new Vector4(endValue.r, endValue.g, endValue.b, endValue.a);
        return new Tween(core);
    }

    /// <summary>Tweens a float that lives nowhere: <paramref name="onUpdate"/> receives each value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate)
    {
        var core = TweenEngine.Current.Rent(TweenKinds.Float, null, duration);
        core.setter = onUpdate;
        core.hasFrom = true;
        core.fromInput = new Vector4(from, 0f, 0f, 0f);
        core.endInput = new Vector4(to, 0f, 0f, 0f);
        return new Tween(core);
    }

    /// <summary>A tween that only waits: its callbacks (OnComplete) run after <paramref name="seconds"/> of game time.</summary>
    public static Tween Delay(float seconds, Action? onComplete = null)
    {
        var core = TweenEngine.Current.Rent(TweenKinds.Float, null, seconds);
        core.setter = IgnoreFloat;
        core.hasFrom = true;
        core.ease = Ease.Linear;
        core.onComplete = onComplete;
        return new Tween(core);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks; it starts on the next tween frame.</summary>
    public static Sequence Sequence()
    {
        var core = TweenEngine.Current.Rent(TweenKinds.Sequence, null, 0f);
        core.ease = Ease.Linear;
        return new Sequence(core);
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        TweenEngine.Current.Kill(targetOrId, complete);

    /// <summary>Completes every tween whose target or id is <paramref name="targetOrId"/>. Returns how many.</summary>
    public static int Complete(object targetOrId) => TweenEngine.Current.Complete(targetOrId);

    /// <summary>Kills every tween. Returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenEngine.Current.KillAll(complete);

    /// <summary>True when a live tween has <paramref name="targetOrId"/> as target or id (only a playing one with <paramref name="playingOnly"/>).</summary>
    public static bool IsTweening(object targetOrId, bool playingOnly = false) =>
        TweenEngine.Current.IsTweening(targetOrId, playingOnly);

    /// <summary>A tween of a value of <paramref name="target"/> that <paramref name="kind"/> reads and writes (a UI or material tween).</summary>
    internal static Tween Value(TweenKind kind, object target, Vector4 endValue, float duration, string? property = null)
    {
        var core = TweenEngine.Current.Rent(kind, target, duration);
        core.property = property;
        core.endInput = endValue;
        return new Tween(core);
    }

    internal static Vector4 ToVector4(this MColor c) => new(c.r, c.g, c.b, c.a);

    internal static MColor ToColor(this Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
