using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.City;

/// <summary>
/// A city prop the creature's <see cref="PlayerAbsorb"/> swallows once the "Bigger" level has reached the prop's
/// level: it pays <see cref="AbsorbedItem.levelSelf"/> + 1 experience at once, is drawn into the swallower, hides
/// (scale 0, children off) after 2 s and grows back at its place 30 s after the swallow.
/// Its own object stays active while hidden, so that its countdown runs.
/// </summary>
public class AbsorbProp : AbsorbedItem
{
    /// <summary>Seconds from a swallow to the prop's return.</summary>
    public const float ReviveTime = 30f;

    /// <summary>Push toward the swallower, given to the light props (level 0 and 1) only.</summary>
    public const float PropPushForce = 80f;

    /// <summary>Seconds until the swallowed prop comes back.</summary>
    public float timerRevive = ReviveTime;

    public PlayerBehavior? playerBehavior;

    /// <summary>The prop's direct children, hidden with it.</summary>
    [NotCloned]
    public List<GameObject> childs = new();

    /// <summary>The swallower: the prop is drawn into its current position.</summary>
    public Transform? enpos;

    protected override void Awake()
    {
        RememberPlacement();
        GetMaterials(transform);
        FindAllTrans(transform);
        if (levelSelf > 2 && rig != null)
        {
            rig.isKinematic = true;
        }
    }

    private void FindAllTrans(Transform trans)
    {
        foreach (Transform child in trans)
        {
            childs.Add(child.gameObject);
            GetMaterials(child);
        }
    }

    protected override void Start()
    {
        base.Start();
        playerBehavior = GameManager.Instance?.playerBehavior;
    }

    protected override void OnEnable()
    {
        transform.localPosition = posOriginal;
        transform.rotation = Rotation.Euler(rotation);
        beEatenBool = false;
        addValue = 0f;
        if (rig != null)
        {
            rig.isKinematic = true;
        }

        forecePower = 0f;
        ResetEffect();
        for (int i = 0; i < childs.Count; i++)
        {
            childs[i].SetActive(true);
        }
    }

    /// <summary>
    /// Swallowed into <paramref name="endPos"/> if the "Bigger" level allows and it is not being swallowed already:
    /// pays at once, hides after <paramref name="hideTimer"/> seconds. (<paramref name="activeTime"/> is not used: the
    /// effect runs from the swallow on.)
    /// </summary>
    public override void ActiveAbsorb(Vector3 endPos, float activeTime, float hideTimer)
    {
        if (BiggerLevel < levelSelf || beEatenBool)
        {
            return;
        }

        if (levelSelf <= 1 && rig != null)
        {
            rig.isKinematic = false;
        }

        SetHolePos(endPos);
        if (_collider != null)
        {
            _collider.enabled = true;
        }

        direction = FlatDirection(endPos - transform.position);
        SetEffect(SwallowStrength);
        rig?.AddForce(direction * PropPushForce, ForceMode.Force);
        beEatenBool = true;
        Invoke(nameof(HideSelf), hideTimer);
        playerBehavior ??= GameManager.Instance?.playerBehavior;
        playerBehavior?.CountExpNumber(levelSelf + 1);
        GameAudio.Play(SoundCue.Swallow, transform.position);
        Invoke(nameof(Delay), 0.7f);
    }

    /// <summary>The "+n" popup over the prop.</summary>
    public void Delay()
    {
        ToolsContainer.ShowWordEffect(transform, levelSelf + 1);
    }

    /// <summary>Hidden in place: children off, scale 0, back at its resting spot; the object itself stays on.</summary>
    public override void HideSelf()
    {
        for (int i = 0; i < childs.Count; i++)
        {
            childs[i].SetActive(false);
        }

        transform.localScale = Vector3.Zero;
        StopBody();
        transform.localPosition = posOriginal;
    }

    protected override void Update()
    {
        if (!beEatenBool)
        {
            return;
        }

        Ramp(enpos != null ? enpos.position : posAbsorb);
        timerRevive -= Time.deltaTime;
        if (timerRevive <= 0f)
        {
            timerRevive = ReviveTime;
            OnEnable();
            transform.DOScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        }
    }
}
