using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Effects;

namespace Gorge.Game.Enemies;

/// <summary>
/// The vehicles' missile: the player's arc and explosion, but its blast looks for the creature alone and hits it
/// through the shield (5 blood, 5 shield strength), shakes the camera and returns to the pool on the frame after
/// its arrival. It has no impact mark and no trail to look up.
/// </summary>
public class MissileEnemy : MissileBehavior
{
    /// <summary>Shield cost of one hit.</summary>
    public const int ShieldCost = 5;

    public ShieldBehavior? shieldBehavior;

    /// <summary>Blood a hit costs.</summary>
    public int hitNumber;

    public ImpulseSource? impulseSource;

    protected override FireKind FiredKind => FireKind.enemyMissile;

    protected override void Awake()
    {
        base.Awake();
        shieldBehavior = GameManager.Instance?.shieldBehavior;
        impulseSource = GetComponent<ImpulseSource>();
        hitNumber = 5;
    }

    // None of the player missile's lookups: the enemy form has no mark and no trail.
    protected override void Start()
    {
    }

    /// <summary>The blast: the creature inside the radius takes the hit through its shield; the camera shakes.</summary>
    public override void GetEnemy()
    {
        if (ToolsContainer.OverSphere(GameLayerMasks.Player, radius, transform, Hits) > 0)
        {
            shieldBehavior ??= GameManager.Instance?.shieldBehavior;
            shieldBehavior?.TriggerShowGlassFragemnts(hitNumber, ShieldCost);
        }

        impulseSource?.GenerateImpulse(new System.Numerics.Vector3(1f, 1f, 1f));
        gameObject.SetActive(false);
    }
}
