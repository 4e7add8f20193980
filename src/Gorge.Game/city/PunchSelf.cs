using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Tweening;

namespace Gorge.Game.City;

/// <summary>An endless decorative pulse or spin, chosen by <see cref="punchType"/>, started when first started.</summary>
public sealed class PunchSelf : Behaviour
{
    /// <summary>The kinds of motion.</summary>
    public enum PunchType
    {
        one = 0,
        two = 1,
        Rotation = 2,
    }

    /// <summary>Local rotation (Euler degrees) a spin turns to, beyond 360 allowed.</summary>
    public Vector3 _rotaion;

    public float punchScale;

    /// <summary>Speed: one beat lasts 1 − <see cref="punchRate"/> seconds.</summary>
    public float punchRate;

    public PunchType punchType;

    public float timer;

    protected override void Start()
    {
        timer = 1f - punchRate;
        switch (punchType)
        {
            case PunchType.one:
                transform.DOPunchScale(new Vector3(punchScale), timer, 10, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
                break;
            case PunchType.two:
                transform.DOScale(new Vector3(1f + punchScale), timer).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
                break;
            case PunchType.Rotation:
                transform.DOLocalRotate(_rotaion, timer, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
                break;
        }
    }
}
