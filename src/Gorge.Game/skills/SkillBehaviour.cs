using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Game.Skills;

/// <summary>
/// Base of the skills that are components of their own (the shield, the meteorite). The skill manager switches
/// one on through <see cref="ActiveSkill"/> and hands it its <see cref="Level"/>; it then counts down
/// <see cref="timer"/> seconds and triggers, and stands still while the character is inactive.
/// </summary>
public class SkillBehaviour : Behaviour
{
    public PlayerBehavior? playerBehavior;

    public int level;

    public EnemyManager? enemyManager;

    /// <summary>Copy of the character's swallow layers: every target search of the skill is limited to them.</summary>
    public int layerMask;

    /// <summary>Which skill this component is (designer data).</summary>
    public SkillType skillType;

    public bool active;

    public StartPanelItems? _startPanelItems;

    /// <summary>Mirrors the character's active state.</summary>
    public bool activedPlayer;

    /// <summary>Seconds between two triggers.</summary>
    public float timer;

    public float countTimer;

    [NotCloned]
    private Action<bool>? playerStateListener;

    /// <summary>The skill is owned and runs.</summary>
    public virtual bool ActiveSkill
    {
        get => active;
        set => active = value;
    }

    /// <summary>Seconds left to the next trigger.</summary>
    public virtual float CountTimer
    {
        get => countTimer;
        set => countTimer = value;
    }

    /// <summary>The skill's level (write only: the manager owns the level the player sees).</summary>
    public virtual int Level
    {
        set => level = value;
    }

    /// <summary>The store key that holds the level of a skill of <paramref name="type"/>.</summary>
    public static string KeyOf(SkillType type) => type switch
    {
        SkillType.levelShield => ComStringStatic.LevelShield,
        SkillType.levelMeteorite => ComStringStatic.LevelMeteorite,
        SkillType.levelMissile => ComStringStatic.LevleMissile,
        _ => ComStringStatic.levelBullet,
    };

    protected override void Start()
    {
        Level = Prefs.GetInt(KeyOf(skillType), 1);
        var gameManager = GameManager.Instance;
        playerBehavior = gameManager?.playerBehavior;
        _startPanelItems = gameManager?.panelItems;
        if (playerBehavior != null)
        {
            layerMask = playerBehavior.layerMask;
        }

        enemyManager = EnemyManager.IsInitialized ? EnemyManager.Instance : null;
        CountTimer = timer;
        activedPlayer = true;
        if (playerBehavior != null)
        {
            playerStateListener ??= changePlayerState;
            playerBehavior.ActivePlayer += playerStateListener;
        }
    }

    protected override void Update()
    {
        if (!activedPlayer)
        {
            return;
        }

        CountTimer = CountTimer - Time.deltaTime;
        if (CountTimer < 0f && ActiveSkill)
        {
            TriggerAttack();
            CountTimer = timer;
        }
    }

    protected override void OnDestroy()
    {
        if (playerBehavior != null && playerStateListener is not null)
        {
            playerBehavior.ActivePlayer -= playerStateListener;
        }
    }

    /// <summary>Acts on the enemies the skill reached; nothing in the base.</summary>
    public virtual void AttackEnemy()
    {
    }

    /// <summary>Fires the skill once; nothing in the base.</summary>
    public virtual void TriggerAttack()
    {
    }

    /// <summary>Listener of the character's active state.</summary>
    public void changePlayerState(bool _active) => activedPlayer = _active;
}
