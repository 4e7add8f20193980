using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Enemies;

/// <summary>
/// Paces the attack: a ring of soldiers around the character every <see cref="intervalTime"/> seconds (14 s at
/// level 1, one less per level, 5 s from level 10), and from level 3 a 70-second vehicle cycle (tank, then
/// helicopters from level 5, jets from level 7, the mech from level 11). Pauses and resumes the whole attack.
/// </summary>
public sealed class EnemyManager : Singleleton<EnemyManager>
{
    /// <summary>Templates: 0 soldier, 1 tank, 2 helicopter, 3 jet fighter.</summary>
    public List<GameObject> enemyPrefabsContainer = new();

    /// <summary>Vehicle spawn points.</summary>
    public List<Transform> creatTankPos = new();

    /// <summary>Parent of every spawned enemy.</summary>
    public Transform? enemyContainer;

    /// <summary>
    /// Soldiers and tanks in play (pooled objects: an entry may outlive its time in play). Sized for a few waves
    /// at once (a run holds about 30), so a wave in the middle of play does not grow it.
    /// </summary>
    [NotCloned]
    public List<Transform> enemyList = new(64);

    /// <summary>Helicopters, jets and the mech.</summary>
    [NotCloned]
    public List<Transform> enemyListTwo = new(16);

    public PlayerBehavior? playerBehavior;

    [NotCloned]
    public List<Transform> rafaleContainer = new();

    /// <summary>The single mech, placed in the scene inactive.</summary>
    public Transform? gundam;

    public float intervalTime;
    public float intervalTimeTank = 70f;
    public float countTimer;
    public float countTimerTank;
    public bool activeCreat;

    /// <summary>Roaming waypoints for the flying vehicles.</summary>
    public List<Transform> randomPOs = new();

    public int nMax;
    public int levelNumber;
    public PoolManager? poolManager;

    private Action<int>? levelListener;
    private bool warnedMissingTemplate;

    /// <summary>Soldiers listed and active (in play).</summary>
    public int ActiveSoldierCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < enemyList.Count; i++)
            {
                var t = enemyList[i];
                if (t != null && t.gameObject.activeInHierarchy)
                {
                    n++;
                }
            }

            return n;
        }
    }

    protected override void Start()
    {
        activeCreat = true;
        poolManager = PoolManager.Instance;
        playerBehavior = GameManager.Instance?.playerBehavior;
        if (playerBehavior == null)
        {
            return;
        }

        levelListener = CountIntervalTime;
        playerBehavior.LevelChange += levelListener;
        CountIntervalTime(playerBehavior.level);
        countTimer = 1f;
        levelNumber = playerBehavior.level;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (playerBehavior != null && levelListener is not null)
        {
            playerBehavior.LevelChange -= levelListener;
        }
    }

    /// <summary>New wave size and interval for the character's level.</summary>
    public void CountIntervalTime(int playerLevel)
    {
        levelNumber = playerLevel;
        nMax = Math.Clamp(playerLevel + 4, 10, 10);
        intervalTime = Math.Clamp(15 - playerLevel, 5, 20);
    }

    protected override void Update()
    {
        if (!activeCreat || playerBehavior == null)
        {
            return;
        }

        float dt = Time.deltaTime;
        countTimer -= dt;
        countTimerTank -= dt;
        if (countTimer < 0f)
        {
            countTimer = intervalTime;
            CreatEmeney();
        }

        if (countTimerTank <= 0f && levelNumber >= 3)
        {
            countTimerTank = intervalTimeTank;
            CreatTank();
            if (levelNumber >= 5)
            {
                Invoke(nameof(CreatHelicaopter), 10f);
            }
        }
    }

    /// <summary>Pauses (false) or resumes (true) the wave countdowns and every listed enemy's animation.</summary>
    public void ControllerAttack(bool _attack)
    {
        activeCreat = _attack;
        SetAnimators(enemyList, _attack);
        SetAnimators(enemyListTwo, _attack);
    }

    private static void SetAnimators(List<Transform> list, bool value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A jet's enemy component sits on its model, below the listed path-finding root.
            var enemy = t == null ? null : t.TryGetComponent(out EnemyBehavior own) ? own : t.GetComponentInChildren<EnemyBehavior>(true);
            if (enemy != null)
            {
                enemy.ActiveAnimator = value;
            }
        }
    }

    /// <summary>A ring of <see cref="nMax"/> soldiers within 20 units of the character, 0.1 above it.</summary>
    public void CreatEmeney()
    {
        if (playerBehavior == null || !TryTemplate(0, out var template))
        {
            return;
        }

        var centre = playerBehavior.transform.position;
        for (int i = 0; i < nMax; i++)
        {
            var c = GameRandom.insideUnitCircle;
            var at = new Vector3(centre.X + (20f * c.X), centre.Y + 0.1f, centre.Z + (20f * c.Y));
            var soldier = poolManager!.CreatItem(PoolCategories.Soldier, template, enemyContainer, at);
            enemyList.Add(soldier.transform);
            GameStats.Current.CountSpawn(EnemyKind.soldier);
        }

        GameStats.Current.CountWave(nMax, levelNumber);
    }

    public void CreatTank()
    {
        if (creatTankPos.Count == 0 || !TryTemplate(1, out var template))
        {
            return;
        }

        var tank = poolManager!.CreatItem(PoolCategories.Tank, template, enemyContainer, creatTankPos[CreatRandomNUmber()]);
        enemyList.Add(tank.transform);
        GameStats.Current.CountSpawn(EnemyKind.tank);
    }

    public void CreatHelicaopter()
    {
        if (levelNumber < 5 || !TryTemplate(2, out var template))
        {
            return;
        }

        int count = levelNumber >= 6 ? 2 : 1;
        for (int i = 0; i < count; i++)
        {
            if (i >= creatTankPos.Count)
            {
                return;
            }

            var helicopter = poolManager!.CreatItem(PoolCategories.Helicopter, template, enemyContainer, creatTankPos[i]);
            enemyListTwo.Add(helicopter.transform);
            GameStats.Current.CountSpawn(EnemyKind.helicopter);
        }

        if (levelNumber >= 7)
        {
            Invoke(nameof(CreatRafale), 10f);
        }
    }

    public void CreatRafale()
    {
        if (!TryTemplate(3, out var template))
        {
            return;
        }

        int n = Math.Min(creatTankPos.Count, levelNumber - 6);
        for (int i = 0; i < n; i++)
        {
            if (rafaleContainer.Count > 3)
            {
                return;
            }

            var jet = poolManager!.CreatItem(PoolCategories.Jet, template, enemyContainer, creatTankPos[i]);
            enemyListTwo.Add(jet.transform);
            GameStats.Current.CountSpawn(EnemyKind.jet);
        }

        if (levelNumber >= 11 && gundam != null && !gundam.gameObject.activeSelf)
        {
            gundam.localScale = Vector3.Zero;
            gundam.gameObject.SetActive(true);
            gundam.DOScale(Vector3.One, 0.8f).SetEase(Ease.OutBack);
            enemyListTwo.Add(gundam);
            GameStats.Current.CountSpawn(EnemyKind.mech);
        }
    }

    public int CreatRandomNUmber() => GameRandom.Range(0, creatTankPos.Count);

    private bool TryTemplate(int index, out GameObject template)
    {
        if (poolManager != null && index < enemyPrefabsContainer.Count && enemyPrefabsContainer[index] is { } found)
        {
            template = found;
            return true;
        }

        if (!warnedMissingTemplate)
        {
            warnedMissingTemplate = true;
            Log.Warning("EnemyManager: no enemy template at index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; that wave is skipped.");
        }

        template = null!;
        return false;
    }
}
