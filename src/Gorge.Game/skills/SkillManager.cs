using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Storage;

namespace Gorge.Game.Skills;

/// <summary>
/// The six skill levels: read from the store at creation, raised by the level-up choices (with their caps) and
/// saved, cleared at death. "Bigger" grows the character at once and tells its listeners.
/// </summary>
public sealed class SkillManager : Singleleton<SkillManager>
{
    public int levelShield;
    public int levelMeteorite;
    public int levelMissile;
    public int levelHoleBullet;
    public int levelHole;
    public int levelBigger;

    /// <summary>Raised with the new "Bigger" level after each accepted Bigger upgrade.</summary>
    public event Action<int>? BiggerLevelChange;

    public PlayerBehavior? playerBehavior;
    public int maxLevelNumber = 5;
    private bool _activeS;
    private Action<bool>? changeActive;

    /// <summary>False while the character is inactive (level-up choice, death).</summary>
    public bool SkillsRunning => _activeS;

    protected override void Awake()
    {
        base.Awake();
        levelMeteorite = Prefs.GetInt(ComStringStatic.LevelMeteorite, 0);
        levelShield = Prefs.GetInt(ComStringStatic.LevelShield, 0);
        levelMissile = Prefs.GetInt(ComStringStatic.LevleMissile, 0);
        levelHoleBullet = Prefs.GetInt(ComStringStatic.levelBullet, 0);
        levelBigger = Prefs.GetInt(ComStringStatic.LevelBigger, 0);
        levelHole = Prefs.GetInt(ComStringStatic.LevelHoleBullet, 0);
    }

    protected override void Start()
    {
        playerBehavior = GameManager.Instance?.playerBehavior;
        if (playerBehavior == null)
        {
            return;
        }

        if (levelBigger != 0)
        {
            playerBehavior.transform.localScale = new Vector3(1f + (0.2f * levelBigger));
        }

        _activeS = true;
        changeActive = ChangeActive;
        playerBehavior.ActivePlayer += changeActive;
    }

    protected override void OnDestroy()
    {
        // The store is flushed when the city unloads; the slot is left for the next scene's manager to replace.
        if (playerBehavior != null && changeActive is not null)
        {
            playerBehavior.ActivePlayer -= changeActive;
        }

        Prefs.Save();
    }

    private void ChangeActive(bool _active) => _activeS = _active;

    public void MissileUp() => Raise(ref levelMissile, ComStringStatic.LevleMissile, maxLevelNumber);

    public void BulletUp() => Raise(ref levelHoleBullet, ComStringStatic.levelBullet, maxLevelNumber);

    public void MetoriteUp() => Raise(ref levelMeteorite, ComStringStatic.LevelMeteorite, maxLevelNumber);

    public void ShieldUp() => Raise(ref levelShield, ComStringStatic.LevelShield, maxLevelNumber);

    public void HoleUp() => Raise(ref levelHole, ComStringStatic.LevelHoleBullet, maxLevelNumber);

    public void BiggerUp()
    {
        if (levelBigger > maxLevelNumber * 2)
        {
            return;
        }

        levelBigger++;
        playerBehavior?.Bigger();
        Prefs.SetInt(ComStringStatic.LevelBigger, levelBigger);
        BiggerLevelChange?.Invoke(levelBigger);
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

    private static void Raise(ref int level, string key, int cap)
    {
        if (level > cap)
        {
            return;
        }

        level++;
        Prefs.SetInt(key, level);
    }
}
