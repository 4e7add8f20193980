using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Skills;

/// <summary>
/// The meteorite skill. Every 10 s while the character is active a stone falls from 30 units out along the
/// object's local z onto an enemy near the character (or a random spot ahead when none is near): it shakes the
/// camera, leaves a fading mark on the ground and knocks away every enemy within 2 x level + 7. No stone falls
/// while no enemy is listed.
/// </summary>
public class MeteoriteBehavior : SkillBehaviour
{
    /// <summary>Seconds between two drops.</summary>
    public const float DropPeriod = 10f;

    /// <summary>How far out the stone starts.</summary>
    public const float FallHeight = 30f;

    /// <summary>Force of the strike on each enemy.</summary>
    public const float StrikeForce = 20000f;

    /// <summary>Radius of the search for an enemy to aim at around the character.</summary>
    public const float AimRadius = 10f;

    private const int HitCapacity = 512;

    // Made with the component while the city is built: a buffer of the class would be made at the first drop, in play.
    [NotCloned]
    private readonly Collider[] hits = new Collider[HitCapacity];

    /// <summary>The ground mark.</summary>
    public SpriteRenderer? sprite;

    /// <summary>The falling effect; its object is shown during a drop.</summary>
    public ParticleSystem? _particleSystem;

    /// <summary>Strike radius: 2 x level + 7.</summary>
    public float ridius;

    public Transform? stone;

    public ImpulseSource? impulseSource;

    /// <summary>Position of the enemy last aimed at.</summary>
    public Vector3 attackPos;

    /// <summary>The ground mark's colour before a drop: transparent white.</summary>
    public Color _color = new(1f, 1f, 1f, 0f);

    [NotCloned]
    private Action? impact;
    [NotCloned]
    private Action? shrinkStone;
    [NotCloned]
    private Func<float>? getAlpha;
    [NotCloned]
    private Action<float>? setAlpha;

    public override float CountTimer
    {
        get => countTimer;
        set
        {
            countTimer = value;
            if (_startPanelItems != null && timer > 0f)
            {
                _startPanelItems.MeteorDownTime(countTimer / timer);
            }
        }
    }

    public override int Level
    {
        set
        {
            level = value;
            ridius = (SkillTuning.MeteorRadiusStep * value) + SkillTuning.MeteorBaseRadius;
        }
    }

    protected override void Awake()
    {
        stone = transform.Find(EffectTemplates.MeteoriteStone);
        sprite = GetComponentInChildren<SpriteRenderer>(true);
        timer = DropPeriod;
        impulseSource = GetComponent<ImpulseSource>();

        // Every drop hands these to its tweens; made at creation, so that the first drop in play makes no garbage.
        impact = Impact;
        shrinkStone = ShrinkStone;
        getAlpha = MarkAlpha;
        setAlpha = SetMarkAlpha;
    }

    protected override void Start()
    {
        base.Start();

        // The fire first plays at the first drop, in the middle of play; its hierarchy is complete by now.
        _particleSystem?.PrepareToPlay();
    }

    protected override void Update()
    {
        if (!ActiveSkill)
        {
            return;
        }

        CountTimer = CountTimer - Time.deltaTime;
        if (activedPlayer && CountTimer < 0f && ActiveSkill)
        {
            TriggerAttack();
            CountTimer = timer;
        }
    }

    /// <summary>Drops a stone, unless no enemy is listed.</summary>
    public override void TriggerAttack()
    {
        SetSprite();
        if (enemyManager == null || enemyManager.enemyList.Count == 0 || stone is null)
        {
            return;
        }

        transform.position = GetEnemyPos();
        stone.localPosition = new Vector3(0f, 0f, FallHeight);
        stone.localScale = new Vector3(0.6f);
        stone.gameObject.SetActive(true);
        _particleSystem?.gameObject.SetActive(true);
        GameStats.Current.CountFired(FireKind.meteorite);
        GameAudio.Play(SoundCue.MeteoriteWhistle, transform.position);
        impact ??= Impact;
        stone.DOLocalMoveZ(0.15f, 1f).OnComplete(impact);
    }

    /// <summary>Where the next stone lands: over the first enemy within 10 of the character, else 10 to 14 ahead of it.</summary>
    public Vector3 GetEnemyPos()
    {
        var self = transform.position;
        if (playerBehavior == null)
        {
            return self;
        }

        var around = playerBehavior.transform;
        int found = ToolsContainer.OverSphere(layerMask, AimRadius, around, hits);
        if (found > 0)
        {
            attackPos = hits[0].transform.position;
            Array.Clear(hits, 0, found);
            return new Vector3(attackPos.X, self.Y, attackPos.Z);
        }

        var centre = around.position;
        int dx = GameRandom.Range(-5, 5);
        int dz = GameRandom.Range(10, 15);
        return new Vector3(centre.X + dx, self.Y, centre.Z + dz);
    }

    /// <summary>Hides the ground mark and makes it transparent again.</summary>
    public void SetSprite()
    {
        if (sprite != null)
        {
            Tweens.Kill(sprite);
            sprite.gameObject.SetActive(false);
            sprite.color = _color;
        }
    }

    private void Impact()
    {
        impulseSource?.GenerateImpulse(new Vector3(2f, 2f, 2f));
        GameAudio.Play(SoundCue.MeteoriteImpact, transform.position);
        if (sprite != null)
        {
            sprite.gameObject.SetActive(true);
            FadeMark(1f, 0.2f);
        }

        Invoke(nameof(HideTransform), 0.1f);
        AttackEnemy();
    }

    /// <summary>Knocks away every enemy within the strike radius of the stone, toward the stone.</summary>
    public override void AttackEnemy()
    {
        if (stone is null)
        {
            return;
        }

        var at = stone.position;
        var impactPoint = new Vector3(at.X, -1f, at.Z);
        int count = ToolsContainer.OverSphere(layerMask, ridius, stone, hits);
        for (int i = 0; i < count; i++)
        {
            var struck = hits[i].transform;
            hits[i] = null!;
            if (struck.TryGetComponent(out EnemyBehavior enemy))
            {
                enemy.StrikeOff(impactPoint, stone, ridius, StrikeForce);
            }
        }
    }

    /// <summary>0.1 s after the impact: 3 s later the mark fades out, then the stone shrinks away and the fall effect hides.</summary>
    public void HideTransform()
    {
        // A delayed self-call rather than a routine: the same wait without garbage at every drop.
        Invoke(nameof(FadeOut), 3f);
    }

    private void FadeOut()
    {
        shrinkStone ??= ShrinkStone;
        if (sprite != null)
        {
            FadeMark(0f, 0.5f).SetEase(Ease.Linear).OnComplete(shrinkStone);
        }
        else
        {
            ShrinkStone();
        }
    }

    private void ShrinkStone()
    {
        stone?.DOScale(0f, 0.5f);
        _particleSystem?.gameObject.SetActive(false);
    }

    private Tween FadeMark(float alpha, float duration)
    {
        getAlpha ??= MarkAlpha;
        setAlpha ??= SetMarkAlpha;
        return Tweens.To(getAlpha, setAlpha, alpha, duration).SetTarget(sprite!);
    }

    private float MarkAlpha() => sprite != null ? sprite.color.a : 0f;

    private void SetMarkAlpha(float value)
    {
        if (sprite != null)
        {
            sprite.color = sprite.color.WithAlpha(value);
        }
    }
}
