using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Skills;

/// <summary>
/// The shield skill on the character's child "Shield". Once owned, the bubble (the first child) is raised at
/// full strength (level + 7) every 10 s while the character is active, standing or not. Every enemy hit goes
/// through <see cref="TriggerShowGlassFragemnts"/>: the bubble pays the hit's cost while it can and wobbles; a
/// cost that uses the strength up exactly shatters it into glass fragments that fly apart, shrink and reset.
/// A cost larger than what is left breaks the bubble too, and that hit reaches the character.
/// </summary>
public class ShieldBehavior : SkillBehaviour
{
    /// <summary>Seconds between two raises once the skill runs.</summary>
    public const float RaisePeriod = 10f;

    /// <summary>Parent of the glass fragments; hidden except after a break.</summary>
    public Transform? glassFragmentsContainer;

    [NotCloned]
    public List<Transform> glassFragmentsList = new();

    [NotCloned]
    public List<Vector3> glassFragmentsPos = new();

    /// <summary>The visible bubble: the first child.</summary>
    public GameObject? shieldOb;

    public bool activeShieldSkill;

    /// <summary>Strength left.</summary>
    public int n;

    /// <summary>Full strength: level + <see cref="SkillTuning.ShieldBaseStrength"/>.</summary>
    public int nMax;

    public Tween tween;

    public int count;

    /// <summary>How far the fragments fly out from the bubble's centre when it shatters (times their rest offset).</summary>
    public float fragmentSpread = 2.4f;

    [NotCloned]
    private Action? hideContainer;

    /// <summary>Raises (true: at full strength) or lowers the bubble's absorbing state.</summary>
    public bool ActiveShieldSkill
    {
        set
        {
            activeShieldSkill = value;
            if (value)
            {
                n = nMax;
            }
        }
    }

    /// <summary>The bubble absorbs hits.</summary>
    public bool IsUp => activeShieldSkill;

    public override float CountTimer
    {
        get => countTimer;
        set
        {
            countTimer = value;
            if (_startPanelItems != null && timer > 0f)
            {
                _startPanelItems.ShieldDownTime(countTimer / timer);
            }
        }
    }

    public override int Level
    {
        set
        {
            level = value;
            nMax = value + SkillTuning.ShieldBaseStrength;
        }
    }

    protected override void Start()
    {
        base.Start();
        hideContainer ??= HideContainer;
        activeShieldSkill = false;
        shieldOb = transform.childCount > PlayerLayout.BubbleIndex ? transform.GetChild(PlayerLayout.BubbleIndex).gameObject : null;
        glassFragmentsContainer?.gameObject.SetActive(false);
        count = glassFragmentsContainer is not null ? glassFragmentsContainer.childCount : 0;
        timer = RaisePeriod;
        glassFragmentsList.Clear();
        glassFragmentsPos.Clear();
        for (int i = 0; i < count; i++)
        {
            var fragment = glassFragmentsContainer!.GetChild(i);
            glassFragmentsList.Add(fragment);
            glassFragmentsPos.Add(fragment.localPosition);
        }

        n = 0;
    }

    protected override void Update()
    {
        if (!ActiveSkill)
        {
            return;
        }

        CountTimer = CountTimer - Gorge.Platform.Timing.Time.deltaTime;
        if (activedPlayer && CountTimer < 0f)
        {
            TriggerAttack();
            CountTimer = timer;
        }
    }

    /// <summary>Raises the bubble at full strength (a standing one is refilled).</summary>
    public override void TriggerAttack()
    {
        ActiveShieldSkill = true;
        shieldOb?.SetActive(true);
        GameStats.Current.CountFired(FireKind.shieldRaise);
    }

    /// <summary>
    /// A hit of <paramref name="power"/> blood costing <paramref name="number"/> shield strength. False when the
    /// raised bubble absorbed it; true when the character took it (its blood already lowered).
    /// </summary>
    public bool TriggerShowGlassFragemnts(int power, int number)
    {
        if (activeShieldSkill)
        {
            n -= number;
            if (n == 0)
            {
                Shatter();
                GameStats.Current.CountHit(false);
                return false;
            }

            if (n > 0)
            {
                // Finished rather than cut, so the bubble's rest size never drifts.
                if (tween.IsActive())
                {
                    tween.Kill(true);
                }

                if (shieldOb is not null)
                {
                    tween = shieldOb.transform.DOPunchScale(new Vector3(0.1f), 0.3f, 10, 1f);
                }

                GameAudio.Play(SoundCue.ShieldWobble, transform.position);

                GameStats.Current.CountHit(false);
                return false;
            }

            // The cost broke through what was left: the bubble is spent and the hit gets through.
            n = 0;
            Shatter();
        }

        GameStats.Current.CountHit(true);
        playerBehavior?.HitPlayer(power);
        return true;
    }

    private void Shatter()
    {
        if (tween.IsActive())
        {
            tween.Kill(true);
        }

        shieldOb?.SetActive(false);
        activeShieldSkill = false;
        GameStats.Current.CountFired(FireKind.shieldBreak);
        GameAudio.Play(SoundCue.ShieldShatter, transform.position);
        if (glassFragmentsContainer is not null)
        {
            // A break that comes before the last one reset starts from the rest pose.
            CancelInvoke(nameof(HideGlassFragments));
            CancelInvoke(nameof(ResetGlassFragments));
            for (int i = 0; i < glassFragmentsList.Count; i++)
            {
                glassFragmentsList[i].DOKill();
            }

            ResetGlassFragments();
            glassFragmentsContainer.position = transform.position;
            glassFragmentsContainer.gameObject.SetActive(true);
            for (int i = 0; i < glassFragmentsList.Count; i++)
            {
                var fragment = glassFragmentsList[i];
                fragment.DOLocalMove((glassFragmentsPos[i] * fragmentSpread) + new Vector3(0f, 0.4f, 0f), 0.8f).SetEase(Ease.OutCubic);
            }
        }

        Invoke(nameof(HideGlassFragments), 1f);
    }

    /// <summary>1 s after a break: the fragments shrink away and the container hides; they reset 0.8 s later.</summary>
    public void HideGlassFragments()
    {
        hideContainer ??= HideContainer;
        for (int i = 0; i < glassFragmentsList.Count; i++)
        {
            glassFragmentsList[i].DOScale(0f, 0.5f).OnComplete(hideContainer);
        }

        Invoke(nameof(ResetGlassFragments), 0.8f);
    }

    /// <summary>Puts every fragment back at its rest position and full size, ready for the next break.</summary>
    public void ResetGlassFragments()
    {
        for (int i = 0; i < count && i < glassFragmentsList.Count; i++)
        {
            var fragment = glassFragmentsList[i];
            fragment.localPosition = glassFragmentsPos[i];
            fragment.localScale = Vector3.One;
        }
    }

    private void HideContainer()
    {
        glassFragmentsContainer?.gameObject.SetActive(false);
    }
}
