using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Player;

/// <summary>
/// The growth that follows a Bigger upgrade's pulse: the character's scale tweens to the size of that upgrade. Each
/// upgrade holds its own size (a pulse may still run when the next upgrade comes), and a step whose growth has begun
/// serves a later upgrade, so that growing makes no garbage.
/// </summary>
internal sealed class GrowthStep
{
    private static readonly Stack<GrowthStep> Free = new();

    private readonly Action grow;
    private Transform? target;
    private Vector3 size;

    private GrowthStep()
    {
        grow = Grow;
    }

    /// <summary>Makes steps ahead until <paramref name="count"/> are free.</summary>
    public static void Reserve(int count)
    {
        while (Free.Count < count)
        {
            Free.Push(new GrowthStep());
        }
    }

    /// <summary>The call that, once the pulse is over, tweens <paramref name="target"/>'s scale to <paramref name="size"/>.</summary>
    public static Action After(Transform target, Vector3 size)
    {
        var step = Free.TryPop(out var free) ? free : new GrowthStep();
        step.target = target;
        step.size = size;
        return step.grow;
    }

    private void Grow()
    {
        var scaled = target!;
        target = null;
        Free.Push(this);
        scaled.DOScale(size, 0.5f).SetEase(Ease.OutBack);
    }
}
