using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Skills;

/// <summary>Wobbles its object when anything enters its trigger; a wobble still running is finished first.</summary>
public class ShielfPunch : Behaviour
{
    public Tween tween;

    protected override void OnTriggerEnter(Collider other)
    {
        if (tween.IsActive())
        {
            tween.Complete();
        }

        tween = transform.DOPunchScale(new Vector3(0.1f), 0.5f, 10, 1f);
        GameAudio.Play(SoundCue.ShieldWobble, transform.position);
    }
}
