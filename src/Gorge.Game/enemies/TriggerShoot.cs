using System.Diagnostics.CodeAnalysis;
using Gorge.Game.Frame;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Enemies;

/// <summary>
/// On the soldier's animated model: keeps the upper body leaning toward the creature while the animation runs,
/// and on the firing clip's shot frame (the animation event "TriggerShootBullet") turns the soldier to the
/// creature and pulls the trigger of its <see cref="Gun"/>. A paused animator fires nothing.
/// </summary>
public class TriggerShoot : Behaviour
{
    public Gun? gun;
    public Transform? player;
    public Animator? animator;

    /// <summary>The soldier this model belongs to: one knocked down or being swallowed holds its fire.</summary>
    public EnemyBehavior? enemy;

    /// <summary>The state a soldier enters play in; empty to leave the animator's own start alone.</summary>
    public string startState = "";

    /// <summary>How far into <see cref="startState"/> (in clip lengths) a soldier may start, so a wave does not fire as one.</summary>
    public float startSpread;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        if (animator != null && startState.Length > 0 && startSpread > 0f)
        {
            animator.Play(startState, GameRandom.Range(0f, startSpread));
        }
    }

    protected override void Start()
    {
        gun = GetComponentInChildren<Gun>(true);
        enemy = GetComponentInParent<EnemyBehavior>();
        player = GameManager.Instance?.playerBehavior?.transform;
    }

    // The animator's look-at pass: the body follows the creature, the head and eyes stay with the animation.
    [SuppressMessage("Style", "IDE0051", Justification = "The animator calls it by name in its look-at pass")]
    [SuppressMessage("Style", "IDE0060", Justification = "The animator passes the layer whether or not it is read")]
    private void OnAnimatorIK(int layerIndex)
    {
        if (animator == null || player is null)
        {
            return;
        }

        if (!InFight)
        {
            animator.SetLookAtWeight(0f);
            return;
        }

        animator.SetLookAtWeight(1f, 1f, 0f, 0f);
        animator.SetLookAtPosition(player.position);
    }

    // Still chasing: not struck by a blast, not knocked limp by a bullet (its agent stopped), not being swallowed.
    private bool InFight => enemy == null || (enemy.canEnter && !enemy.eaten && (enemy.pathAgent == null || enemy.pathAgent.enabled));

    /// <summary>The shot frame of the firing clip.</summary>
    public void TriggerShootBullet()
    {
        if (player is null || !InFight)
        {
            return;
        }

        var root = transform.parent;
        if (root is not null)
        {
            root.DOLookAt(player.position, 0.5f, AxisConstraint.None, System.Numerics.Vector3.UnitY);
        }

        gun?.Shoot();
    }
}
