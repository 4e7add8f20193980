using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.UI;

namespace Gorge.Game.Frame;

/// <summary>
/// The copies of each pooled template that the city's pools make before play needs them: a little over the most
/// that long seeded bot runs (up to level 7) have in play at once, so that play itself never has to copy a template.
/// </summary>
public static class PoolReserve
{
    /// <summary>Delay routines made ahead: the vehicles of the reserve at once, each turning back or taking its marker down, and the skills.</summary>
    public const int DelayRoutines = 32;

    /// <summary>Missile volleys made ahead: every helicopter and jet of the reserve firing at once, and a few more.</summary>
    public const int VolleyRoutines = 12;

    /// <summary>Every length the game's delays wait: the level-up pause, a skill's return, the turrets, the strike marker.</summary>
    public static readonly float[] DelayLengths =
    [
        LevelUpPanel.PauseDelay,
        SkillTuning.RestoreDelay,
        TankBehavior.ReturnDelay,
        GundamBehavior.TurretReturnDelay,
        StrikeMarker.TakeDownDelay,
    ];

    public static readonly (string Path, int Count)[] City =
    [
        (SoldierTemplate.ResourcePath, 16),
        (TankTemplate.ResourcePath, 4),
        (HelicopterTemplate.ResourcePath, 6),
        (JetTemplate.ResourcePath, 3),
        (ProjectileTemplates.EnemyBulletPath, 14),
        (ProjectileTemplates.EnemyMissilePath, 6),
        (ProjectileTemplates.PlayerBulletPath, 4),
        (ProjectileTemplates.MissilePath, 2),
        (ProjectileTemplates.HolePath, 3),
        (EffectTemplates.ExplosionPath, 8),
        (EffectTemplates.PlayerBloodPath, 10),
    ];

    /// <summary>
    /// Room a category keeps beside the spares of the template at <paramref name="path"/> for copies of objects in
    /// play that join it: the vehicles' missiles are joined by those the reserve's jets fire off their pylons.
    /// </summary>
    public static int RoomBeside(string path) =>
        path == ProjectileTemplates.EnemyMissilePath ? CountOf(JetTemplate.ResourcePath) * JetTemplate.Pylons : 0;

    private static int CountOf(string path)
    {
        foreach (var (reserved, count) in City)
        {
            if (reserved == path)
            {
                return count;
            }
        }

        return 0;
    }
}
