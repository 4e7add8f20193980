namespace Gorge.Game.Frame;

/// <summary>
/// The skill values that the upgrades during play and the restoration after a restart both build on. The two
/// work them differently on purpose: an upgrade steps from the value in hand and leaves the first pick at the
/// start value, while the restoration computes from the saved level and counts the first level too; where the
/// step sizes differ as well, both are here.
/// </summary>
public static class SkillTuning
{
    /// <summary>The level cap: the five timed skills stop one past it, Bigger one past twice it.</summary>
    public const int LevelCap = 5;

    /// <summary>The highest "Bigger" level (the cap test comes before the increment).</summary>
    public const int HighestBiggerLevel = (LevelCap * 2) + 1;

    /// <summary>How long after the first start a restored missile, bullet or hole skill begins to run.</summary>
    public const float RestoreDelay = 0.5f;

    /// <summary>Missile period at the first pick, and the longest.</summary>
    public const float MissilePeriod = 10f;

    public const float MissileShortestPeriod = 6f;

    /// <summary>What each missile level takes off the period.</summary>
    public const float MissilePeriodStep = 0.8f;

    /// <summary>Bullet period at the first pick, and the longest.</summary>
    public const float BulletPeriod = 2f;

    public const float BulletShortestPeriod = 1f;

    public const float BulletPeriodStep = 0.2f;

    /// <summary>Time between two black holes; no upgrade changes it.</summary>
    public const float HolePeriod = 10f;

    /// <summary>How long a landed black hole stays, at the first pick.</summary>
    public const float HoleHoldTime = 10f;

    /// <summary>What each hole level takes off the holding time.</summary>
    public const float HoleHoldStep = 0.5f;

    /// <summary>The size a landed black hole grows to, at the first pick.</summary>
    public const float HoleScale = 1.5f;

    /// <summary>The hole size that the level steps add to.</summary>
    public const float HoleBaseScale = 1f;

    /// <summary>Hole size added per level by an upgrade in play.</summary>
    public const float HoleUpgradeScaleStep = 0.1f;

    /// <summary>Hole size added per level when the skill is restored after a restart.</summary>
    public const float HoleRestoredScaleStep = 0.2f;

    /// <summary>The shield's full strength before its levels add one each.</summary>
    public const int ShieldBaseStrength = 7;

    /// <summary>The meteorite's strike radius before its levels add to it.</summary>
    public const float MeteorBaseRadius = 7f;

    /// <summary>Strike radius added per meteorite level.</summary>
    public const float MeteorRadiusStep = 2f;

    /// <summary>The character's scale at "Bigger" level 0, which the level steps add to.</summary>
    public const float BiggerBaseScale = 1f;

    /// <summary>Character scale added per "Bigger" level by an upgrade in play.</summary>
    public const float BiggerUpgradeScaleStep = 0.5f;

    /// <summary>Character scale added per "Bigger" level when the game is restored after a restart.</summary>
    public const float BiggerRestoredScaleStep = 0.2f;
}
