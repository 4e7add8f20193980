using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.UI;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Skills;

/// <summary>
/// The six skill levels: read from the store at creation, restored at first start, raised by the level-up choice
/// (with their caps) and saved, cleared at death. Fires the missile, bullet and black-hole skills itself on their
/// cool-downs from the character's inhalation point and feeds the HUD fills; the shield and the meteorite are
/// <see cref="SkillBehaviour"/> components it switches on. Everything stands still while the character is inactive.
/// </summary>
public sealed class SkillManager : Singleleton<SkillManager>
{
    /// <summary>Radius of the missile's target search around the inhalation point.</summary>
    public const float MissileRange = 25f;

    /// <summary>Radius of the bullet's target search.</summary>
    public const float BulletRange = 15f;

    /// <summary>Most colliders one target search looks at.</summary>
    private const int SearchCapacity = 256;

    /// <summary>The skill components of the scene (the shield and the meteorite).</summary>
    public List<SkillBehaviour> skillList = new();

    public int levelShield;
    public int levelMeteorite;
    public int levelMissile;

    /// <summary>Player-bullet level (key "Bullet").</summary>
    public int levelHoleBullet;

    /// <summary>Black-hole level (key "HoleBullet").</summary>
    public int levelHole;
    public int levelBigger;

    // Every enemy in the city listens from its first start on: a list with room for all keeps their joining free of garbage.
    private readonly List<Action<int>> biggerListeners = new(64);

    // The listeners as they stood when a level was told: one that leaves (or joins) while being told changes
    // the list, not who hears this level, as with any C# event.
    private Action<int>[] tellingListeners = new Action<int>[64];
    private bool telling;

    /// <summary>Raised with the new "Bigger" level after each accepted Bigger upgrade, to listeners in the order they joined.</summary>
    public event Action<int>? BiggerLevelChange
    {
        add
        {
            if (value is not null)
            {
                biggerListeners.Add(value);
            }
        }

        remove
        {
            int index = value is null ? -1 : biggerListeners.LastIndexOf(value);
            if (index >= 0)
            {
                biggerListeners.RemoveAt(index);
            }
        }
    }

    public StartPanelItems? _startPanelItems;
    public PlayerBehavior? playerBehavior;

    /// <summary>The cap: the five timed skills stop at cap + 1, Bigger at twice the cap + 1.</summary>
    public int maxLevelNumber = SkillTuning.LevelCap;

    public float timerMissile;
    public float countDownTimeMissile;
    public bool activeMiss;
    public GameObject? missilePrefabs;
    public float timerBullet;
    public float countDownTimeBullet;
    public bool activeBullet;
    public GameObject? bulletPrefabs;
    public float holeTime;
    public float countDownHoleTime;
    public bool activeHole;
    public GameObject? holePrefabs;

    /// <summary>How long a landed black hole stays.</summary>
    public float holdTime;

    /// <summary>The size a landed black hole grows to.</summary>
    public float _scale;
    public PoolManager? poolManager;
    public GameManager? gameManager;

    /// <summary>The inhalation point: origin of every shot and centre of every target search.</summary>
    public Transform? player;
    public int layerMask;
    private bool _activeS;
    public EnemyManager? enemyManager;

    [NotCloned]
    private readonly Collider[] searchBuffer = new Collider[SearchCapacity];

    [NotCloned]
    private Action<bool>? changeActive;

    /// <summary>False while the character is inactive (level-up choice, death): nothing counts down or fires.</summary>
    public bool SkillsRunning => _activeS;

    protected override void Awake()
    {
        base.Awake();
        // The upgrades stop one past the cap (the test comes before the increment), and Bigger one
        // past twice the cap: a saved level beyond that was never reached in play.
        int cap = maxLevelNumber + 1;
        int biggerCap = (maxLevelNumber * 2) + 1;
        levelMeteorite = SavedValues.ReadClamped(ComStringStatic.LevelMeteorite, 0, 0, cap);
        levelShield = SavedValues.ReadClamped(ComStringStatic.LevelShield, 0, 0, cap);
        levelMissile = SavedValues.ReadClamped(ComStringStatic.LevleMissile, 0, 0, cap);
        levelHoleBullet = SavedValues.ReadClamped(ComStringStatic.levelBullet, 0, 0, cap);
        levelBigger = SavedValues.ReadClamped(ComStringStatic.LevelBigger, 0, 0, biggerCap);
        levelHole = SavedValues.ReadClamped(ComStringStatic.LevelHoleBullet, 0, 0, cap);
    }

    protected override void Start()
    {
        poolManager = PoolManager.IsInitialized ? PoolManager.Instance : null;
        gameManager = GameManager.Instance;
        enemyManager = EnemyManager.IsInitialized ? EnemyManager.Instance : null;
        _startPanelItems = gameManager?.panelItems;
        playerBehavior = gameManager?.playerBehavior;
        player = playerBehavior?.posInhalation;
        layerMask = playerBehavior != null ? playerBehavior.layerMask : 0;

        timerMissile = SkillTuning.MissilePeriod;
        timerBullet = SkillTuning.BulletPeriod;
        holeTime = SkillTuning.HolePeriod;
        holdTime = SkillTuning.HoleHoldTime;
        _scale = SkillTuning.HoleScale;

        // Restoration after a restart: these formulas count the first level too, unlike the live upgrades.
        if (levelMeteorite != 0)
        {
            ActiveSkill02(levelMeteorite, true);
        }

        if (levelShield != 0)
        {
            ActiveSkill(SkillType.levelShield, levelShield, true);
            Unlock(HudSlots.Shield);
        }

        if (levelMissile != 0)
        {
            StartCoroutine(DelayEvent.DelayAction(SkillTuning.RestoreDelay, () =>
            {
                activeMiss = true;
                Unlock(HudSlots.Missile);
            }));
            timerMissile = Math.Clamp(SkillTuning.MissilePeriod - (SkillTuning.MissilePeriodStep * levelMissile), SkillTuning.MissileShortestPeriod, SkillTuning.MissilePeriod);
        }

        if (levelHoleBullet != 0)
        {
            StartCoroutine(DelayEvent.DelayAction(SkillTuning.RestoreDelay, () => activeBullet = true));
            timerBullet = Math.Clamp(SkillTuning.BulletPeriod - (SkillTuning.BulletPeriodStep * levelHoleBullet), SkillTuning.BulletShortestPeriod, SkillTuning.BulletPeriod);
            Unlock(HudSlots.Bullet);
        }

        if (levelBigger != 0 && playerBehavior != null)
        {
            playerBehavior.transform.localScale = new Vector3(SkillTuning.BiggerBaseScale + (SkillTuning.BiggerRestoredScaleStep * levelBigger));
        }

        if (levelHole != 0)
        {
            StartCoroutine(DelayEvent.DelayAction(SkillTuning.RestoreDelay, () => activeHole = true));
            holdTime = SkillTuning.HoleHoldTime - (SkillTuning.HoleHoldStep * levelHole);
            _scale = SkillTuning.HoleBaseScale + (SkillTuning.HoleRestoredScaleStep * levelHole);
            Unlock(HudSlots.Hole);
        }

        var templates = gameManager?.bulletListPrefabs;
        missilePrefabs = TemplateAt(templates, SkillProjectileSlots.Missile);
        bulletPrefabs = TemplateAt(templates, SkillProjectileSlots.PlayerBullet);
        holePrefabs = TemplateAt(templates, SkillProjectileSlots.Hole);

        _activeS = true;
        if (playerBehavior != null)
        {
            changeActive ??= ChangeActive;
            playerBehavior.ActivePlayer += changeActive;
        }
    }

    protected override void OnDestroy()
    {
        // Flushes the store when the city unloads. The slot is not cleared here: a destroyed manager counts as
        // absent, so the next scene's manager registers all the same.
        if (playerBehavior != null && changeActive is not null)
        {
            playerBehavior.ActivePlayer -= changeActive;
        }

        Prefs.Save();
    }

    private void ChangeActive(bool _active) => _activeS = _active;

    protected override void Update()
    {
        if (!_activeS)
        {
            return;
        }

        float dt = Time.deltaTime;
        var hud = _startPanelItems;
        if (activeMiss)
        {
            countDownTimeMissile -= dt;
            if (hud != null)
            {
                hud.MissileDownTime(countDownTimeMissile / timerMissile);
            }
        }

        if (activeBullet)
        {
            countDownTimeBullet -= dt;
            if (hud != null)
            {
                hud.ammoDownTime(countDownTimeBullet / timerBullet);
            }
        }

        if (activeHole)
        {
            countDownHoleTime -= dt;
            if (hud != null)
            {
                hud.HoleDownTime(countDownHoleTime / holeTime);
            }
        }

        if (countDownTimeMissile < 0f)
        {
            ShootMissile();
        }

        if (countDownTimeBullet < 0f)
        {
            ShootBullet();
        }

        if (countDownHoleTime < 0f)
        {
            CreatHole();
        }
    }

    /// <summary>A missile at the preferred enemy within reach; with nothing in reach the countdown waits at 0.</summary>
    private void ShootMissile()
    {
        int found = Search(MissileRange);
        ClearSearch(found);
        if (player is null || found == 0 || poolManager == null || missilePrefabs is null)
        {
            countDownTimeMissile = 0f;
            return;
        }

        var missile = poolManager.CreatBullet<MissileBehavior>(CreatBullet.Missile, missilePrefabs, player.position);
        countDownTimeMissile = timerMissile;
        var target = GetEnemey();
        if (missile != null && target is not null)
        {
            missile.ThrowGrenade(target.position);
        }
    }

    /// <summary>
    /// The missile's target: the first collider within reach that is a listed enemy (a soldier or a tank in play),
    /// else the first collider found, else none.
    /// </summary>
    private Transform? GetEnemey()
    {
        int count = Search(MissileRange);
        if (count == 0)
        {
            return null;
        }

        Transform? first = null;
        var listed = enemyManager != null ? enemyManager.enemyList : null;
        for (int i = 0; i < count; i++)
        {
            var t = searchBuffer[i].transform;
            first ??= t;
            if (listed is not null && listed.Contains(t))
            {
                ClearSearch(count);
                return t;
            }
        }

        ClearSearch(count);
        return first;
    }

    /// <summary>A bullet at the nearest collider within reach; with nothing in reach the countdown waits at 0.</summary>
    private void ShootBullet()
    {
        Transform? target = null;
        if (player is not null)
        {
            int count = Search(BulletRange);
            target = ToolsContainer.Nearest(searchBuffer, count, player.position);
            ClearSearch(count);
        }

        if (target is null || player is null || poolManager == null || bulletPrefabs is null)
        {
            countDownTimeBullet = 0f;
            return;
        }

        var bullet = poolManager.CreatBullet<BulletBehavior>(CreatBullet.playerBullet, bulletPrefabs, player.position);
        bullet?.GiveValue(0, target.position);
        GameAudio.Play(SoundCue.PlayerBullet, player.position);
        countDownTimeBullet = timerBullet;
    }

    /// <summary>Throws a black hole a few units ahead of the character; it lands after a 0.5 s jump. No target needed.</summary>
    private void CreatHole()
    {
        if (player is null || poolManager == null || holePrefabs is null || playerBehavior == null)
        {
            countDownHoleTime = holeTime;
            return;
        }

        int dx = GameRandom.Range(-3, 3);
        int dz = GameRandom.Range(3, 5);
        var hole = poolManager.CreatBullet<HoleBehavior>(CreatBullet.Hole, holePrefabs, player.position);
        if (hole != null)
        {
            var from = player.position;
            var landing = new Vector3(from.X + dx, playerBehavior.transform.position.Y, from.Z + dz);

            hole.transform.DOJump(landing, 5f, 1, 0.5f).OnComplete(hole.LandingFrom(this));
        }

        countDownHoleTime = holeTime;
    }

    private int Search(float radius)
    {
        if (player is null)
        {
            return 0;
        }

        return ToolsContainer.OverSphere(layerMask, radius, player, searchBuffer);
    }

    // The buffer must not keep enemies alive or stale between searches.
    private void ClearSearch(int count) => Array.Clear(searchBuffer, 0, count);

    public void MissileUp()
    {
        if (levelMissile > maxLevelNumber)
        {
            return;
        }

        if (levelMissile == 0)
        {
            activeMiss = true;
            Unlock(HudSlots.Missile);
        }
        else
        {
            timerMissile = Math.Clamp(timerMissile - SkillTuning.MissilePeriodStep, SkillTuning.MissileShortestPeriod, SkillTuning.MissilePeriod);
        }

        levelMissile++;
        Prefs.SetInt(ComStringStatic.LevleMissile, levelMissile);
    }

    public void BulletUp()
    {
        if (levelHoleBullet > maxLevelNumber)
        {
            return;
        }

        if (levelHoleBullet == 0)
        {
            activeBullet = true;
            Unlock(HudSlots.Bullet);
        }
        else
        {
            timerBullet = Math.Clamp(timerBullet - SkillTuning.BulletPeriodStep, SkillTuning.BulletShortestPeriod, SkillTuning.BulletPeriod);
        }

        levelHoleBullet++;
        Prefs.SetInt(ComStringStatic.levelBullet, levelHoleBullet);
    }

    public void MetoriteUp()
    {
        if (levelMeteorite > maxLevelNumber)
        {
            return;
        }

        if (levelMeteorite == 0)
        {
            ActiveSkill02(1, true);
        }
        else
        {
            ActiveSkill02(levelMeteorite + 1, false);
        }

        levelMeteorite++;
        Prefs.SetInt(ComStringStatic.LevelMeteorite, levelMeteorite);
    }

    public void ShieldUp()
    {
        if (levelShield > maxLevelNumber)
        {
            return;
        }

        if (levelShield == 0)
        {
            ActiveSkill(SkillType.levelShield, 1, true);
            Unlock(HudSlots.Shield);
        }
        else
        {
            ActiveSkill(SkillType.levelShield, levelShield + 1, false);
        }

        levelShield++;
        Prefs.SetInt(ComStringStatic.LevelShield, levelShield);
    }

    public void HoleUp()
    {
        if (levelHole > maxLevelNumber)
        {
            return;
        }

        if (levelHole == 0)
        {
            activeHole = true;
            Unlock(HudSlots.Hole);
        }
        else
        {
            holdTime = SkillTuning.HoleHoldTime - (SkillTuning.HoleHoldStep * levelHole);
            _scale = SkillTuning.HoleBaseScale + (SkillTuning.HoleUpgradeScaleStep * levelHole);
        }

        levelHole++;
        Prefs.SetInt(ComStringStatic.LevelHoleBullet, levelHole);
    }

    public void BiggerUp()
    {
        if (levelBigger > maxLevelNumber * 2)
        {
            return;
        }

        levelBigger++;
        playerBehavior?.Bigger();
        Prefs.SetInt(ComStringStatic.LevelBigger, levelBigger);
        TellBiggerLevel();
    }

    private void TellBiggerLevel()
    {
        int count = biggerListeners.Count;

        // A listener that levels Bigger up again while being told gets a list of its own rather than this one.
        var told = telling ? new Action<int>[count] : tellingListeners;
        if (told.Length < count)
        {
            told = tellingListeners = new Action<int>[Math.Max(count, told.Length * 2)];
        }

        biggerListeners.CopyTo(told);
        bool outermost = !telling;
        telling = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                told[i](levelBigger);
            }
        }
        finally
        {
            telling = !outermost;
            Array.Clear(told, 0, count);
        }
    }

    /// <summary>Zeroes the six saved skill levels (at death); the levels in memory stay until the scene reloads.</summary>
    public void ClearLevel()
    {
        Prefs.SetInt(ComStringStatic.LevelMeteorite, 0);
        Prefs.SetInt(ComStringStatic.LevelShield, 0);
        Prefs.SetInt(ComStringStatic.LevleMissile, 0);
        Prefs.SetInt(ComStringStatic.levelBullet, 0);
        Prefs.SetInt(ComStringStatic.LevelBigger, 0);
        Prefs.SetInt(ComStringStatic.LevelHoleBullet, 0);
    }

    /// <summary>Switches on (when <paramref name="at"/>) and levels every listed skill component of kind <paramref name="skill"/>.</summary>
    private void ActiveSkill(SkillType skill, int lv, bool at)
    {
        for (int i = 0; i < skillList.Count; i++)
        {
            var component = skillList[i];
            if (component == null || component.skillType != skill)
            {
                continue;
            }

            if (at)
            {
                component.ActiveSkill = true;
            }

            component.Level = lv;
        }
    }

    /// <summary>The meteorite form of <see cref="ActiveSkill(SkillType, int, bool)"/>: switching one on also unlocks its HUD slot.</summary>
    private void ActiveSkill02(int lv, bool at)
    {
        for (int i = 0; i < skillList.Count; i++)
        {
            var component = skillList[i];
            if (component == null || component.skillType != SkillType.levelMeteorite)
            {
                continue;
            }

            if (at)
            {
                component.ActiveSkill = true;
                Unlock(HudSlots.Meteor);
            }

            component.Level = lv;
        }
    }

    private void Unlock(int slot)
    {
        if (_startPanelItems != null)
        {
            _startPanelItems.UnlockSkill(slot);
        }
    }

    private static GameObject? TemplateAt(List<GameObject>? templates, int index) =>
        templates is not null && index < templates.Count ? templates[index] : null;
}
