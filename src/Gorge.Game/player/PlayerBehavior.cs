using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Animation;
using Gorge.Platform.Audio;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Effects;
using Gorge.Platform.Physics;
using Gorge.Platform.Storage;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.Player;

/// <summary>
/// The character: blood, experience and level, saved in the store; while active it swallows every enemy at or
/// below its level within <see cref="overSphereRidus"/>. A level-up turns it inactive, and one second later the
/// attack pauses and the level-up panel opens. At 0 blood it dies and the end panel opens a second later.
/// </summary>
public sealed class PlayerBehavior : Behaviour
{
    /// <summary>Most colliders one swallow scan looks at.</summary>
    private const int ScanCapacity = 256;

    /// <summary>Experience needed to leave level 1; each level doubles it.</summary>
    public const int FirstRequirement = 80;

    public int exp;
    public int maxExp;
    public int blood;
    public int level;
    public RagdollPuppet? ragdoll;
    public Image? bloodBar;
    public GameManager? gameManager;
    public StartPanelItems? panelItems;
    public bool isActive;
    public Transform? posInhalation;
    public CameraFollowDriver? cameraFollow;
    [NotCloned]
    public Tween tweenInhalation;
    public SkillManager? skillManager;

    public event Action<bool>? ActivePlayer;

    public ParticleSystem? particleLevel;

    public event Action<int>? LevelChange;

    public event Action<float>? ExpChange;

    /// <summary>Layers the swallow scan searches (the enemies').</summary>
    public int layerMask;

    /// <summary>Radius of the swallow scan.</summary>
    public float overSphereRidus;

    [NotCloned]
    private readonly Collider[] scanBuffer = new Collider[ScanCapacity];

    public int Levle => level;

    public int Blood
    {
        get => blood;
        set
        {
            blood = Math.Clamp(value, 0, 100);
            if (bloodBar != null)
            {
                bloodBar.fillAmount = blood * 0.01f;
            }

            if (blood == 0)
            {
                PlayerDie();
            }
        }
    }

    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            ActivePlayer?.Invoke(value);
        }
    }

    public int Exp
    {
        get => exp;
        set
        {
            exp = value;
            ExpChange?.Invoke(exp / (float)maxExp);
            Prefs.SetInt(ComStringStatic.expName, exp);
        }
    }

    protected override void Awake()
    {
        AudioSystem.Current.listener = transform;
        Info();
        GrowthStep.Reserve(2);
    }

    private void Info()
    {
        int saved = Prefs.GetInt(ComStringStatic.bloodName, 100);
        if (saved <= 0)
        {
            // The last run ended in death: start over from an empty store.
            Prefs.DeleteAll();
            saved = 100;
        }

        if (saved > 100)
        {
            SavedValues.Replace(ComStringStatic.bloodName, saved, 100, "more than full");
            saved = 100;
        }

        Blood = saved;
        exp = SavedValues.ReadClamped(ComStringStatic.expName, 0, 0, int.MaxValue);
        level = SavedValues.ReadClamped(ComStringStatic.levelName, 1, 1, int.MaxValue);
        maxExp = Prefs.GetInt(ComStringStatic.MaxExpName, FirstRequirement);
        int need = RequirementForLevel(level);
        if (maxExp != need)
        {
            // The requirement follows from the level; one that does not (0 would level up at every swallow) is mended.
            SavedValues.Replace(ComStringStatic.MaxExpName, maxExp, need, $"not the requirement of level {level}");
            maxExp = need;
        }
        ragdoll = GetComponentInChildren<RagdollPuppet>(true);
        ragdoll?.gameObject.SetActive(false);
        posInhalation = transform.Find(PlayerLayout.Mouth);
    }

    protected override void OnEnable()
    {
        if (ragdoll != null)
        {
            ragdoll.angularLimits = false;
        }

        IsActive = true;
        if (ragdoll != null)
        {
            ragdoll.state = PuppetState.Alive;
            ragdoll.gameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        skillManager = SkillManager.Instance;
        panelItems = gameManager?.panelItems;
        int bigger = Prefs.GetInt(ComStringStatic.LevelBigger, 0);
        cameraFollow?.SetCameraPos(bigger);
        Log.Info("Bigger level " + bigger.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (isActive)
        {
            DetectEnemy();
        }
    }

    private void DetectEnemy()
    {
        if (posInhalation is null)
        {
            return;
        }

        int count = ToolsContainer.OverSphere(layerMask, overSphereRidus, transform, scanBuffer);
        for (int i = 0; i < count; i++)
        {
            var other = scanBuffer[i];
            scanBuffer[i] = null!;
            if (other != null && other.TryGetComponent(out EnemyBehavior enemy) && (int)enemy.slefTytpe <= level)
            {
                enemy.BeEnten(posInhalation, 0);
            }
        }
    }

    /// <summary>Takes a hit of <paramref name="n"/> blood while active; the blood is saved; 0 kills.</summary>
    public void HitPlayer(int n)
    {
        if (!isActive)
        {
            return;
        }

        Blood = blood - n;
        GameAudio.Play(SoundCue.CreatureHit, transform.position);
        Prefs.SetInt(ComStringStatic.bloodName, blood);
        if (blood == 0)
        {
            // A death is saved at once: quitting right after it must not bring the run back.
            Prefs.FlushNow();
        }
    }

    /// <summary>Adds experience; at most one level-up per call.</summary>
    public void CountExpNumber(int n)
    {
        // Saturates rather than wrapping: a huge gain on a huge total is still a full bar, never a negative one.
        int total = (int)Math.Clamp((long)exp + n, 0, int.MaxValue);
        if (JudgeLevelUp(total))
        {
            LevelChange?.Invoke(level);
            Prefs.SetInt(ComStringStatic.levelName, level);
            Prefs.FlushNow();
        }
    }

    private bool JudgeLevelUp(int total)
    {
        if (total < maxExp)
        {
            Exp = total;
            return false;
        }

        if (level < int.MaxValue)
        {
            level += 1;
        }

        GameAudio.PlayUi(SoundCue.LevelUp);
        Exp = total - maxExp;
        maxExp = CountNextLevelNeedExp();
        if (particleLevel != null && !particleLevel.isPlaying)
        {
            particleLevel.Play();
        }

        IsActive = false;
        return true;
    }

    /// <summary>
    /// Experience needed to leave <paramref name="level"/>: 80 at level 1, doubling each level, held at
    /// the largest integer from level 26 on.
    /// </summary>
    public static int RequirementForLevel(int level)
    {
        int doublings = Math.Max(0, level - 1);
        return doublings >= 25 ? int.MaxValue : FirstRequirement << doublings;
    }

    private int CountNextLevelNeedExp()
    {
        Invoke(nameof(ShowUpPanel), 1f);

        // Called once the level has risen: the old requirement was that of the level below, so this doubles it.
        maxExp = RequirementForLevel(level);
        Prefs.SetInt(ComStringStatic.MaxExpName, maxExp);
        return maxExp;
    }

    private void ShowUpPanel()
    {
        EnemyManager.Instance?.ControllerAttack(false);
        if (panelItems != null)
        {
            panelItems.LevelUpPanel();
        }
    }

    private void PlayerDie()
    {
        skillManager?.ClearLevel();
        if (ragdoll != null)
        {
            ragdoll.gameObject.SetActive(false);
            ragdoll.angularLimits = true;
            ragdoll.state = PuppetState.Dead;
        }

        if (isActive)
        {
            isActive = false;
            GameStats.Current.CountDeath();
            GameAudio.PlayUi(SoundCue.GameOver);
            Invoke(nameof(ActiveEndPanel), 1f);
        }
    }

    private void ActiveEndPanel()
    {
        gameManager?.startPanel?.ActiveEndPanel();
    }

    /// <summary>The swallow pulse of the character.</summary>
    public void TriggerPunch()
    {
        if (tweenInhalation.IsActive())
        {
            tweenInhalation.Complete();
        }

        tweenInhalation = transform.DOPunchScale(new Vector3(0.1f), 0.1f, 10, 1f);
    }

    /// <summary>Grows to the "Bigger" level the skill manager holds: radius at once, scale after a pulse, camera.</summary>
    public void Bigger()
    {
        int l = skillManager != null ? skillManager.levelBigger : 0;
        var grown = new Vector3(SkillTuning.BiggerBaseScale + (SkillTuning.BiggerUpgradeScaleStep * l));
        transform.DOPunchScale(transform.localScale * 0.1f, 0.4f, 10, 1f)
            .SetLoops(3, LoopType.Yoyo)
            .OnComplete(GrowthStep.After(transform, grown));
        overSphereRidus = Math.Clamp((1.2f * l) + 3f, 2f, 50f);
        cameraFollow?.SetCameraPos(l);
    }

    /// <summary>The HUD's start values: experience ratio (0..1) and level.</summary>
    public (float, int) giveStartPanleValue() => (Math.Clamp(exp / (float)maxExp, 0f, 1f), level);
}
