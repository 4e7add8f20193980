using System.Numerics;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>
/// What a tween drives: how it reads its start values when it begins and how it writes the eased value
/// each frame. One shared, stateless instance per kind (see <see cref="TweenKinds"/>); everything a tween
/// owns lives in its pooled <see cref="TweenCore"/>.
/// </summary>
internal abstract class TweenKind
{
    /// <summary>True for path kinds, the only ones that can turn their target along the way.</summary>
    public virtual bool FollowsPath => false;

    /// <summary>Reads the start values from the target, now that the tween begins (after its delay).</summary>
    public abstract void Start(TweenCore tween);

    /// <summary>Writes the value for eased progress <paramref name="eased"/>; <paramref name="progress"/> is the plain progress of the loop.</summary>
    public abstract void Apply(TweenCore tween, float eased, float progress);

    protected static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
