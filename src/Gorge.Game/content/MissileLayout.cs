using Gorge.Game.Enemies;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;

namespace Gorge.Game.Content;

/// <summary>
/// The missiles' children as <see cref="MissileBehavior"/> reads them by order: the flame trail first and, on the
/// creature's missile, the impact mark third.
/// </summary>
public static class MissileLayout
{
    public const string Trail = "Trail";
    public const string Smoke = "Smoke";
    public const string ImpactMark = "Hole";

    /// <summary>The vehicles' missile has its flame alone, in the trail's place.</summary>
    public const string EnemyTrail = "Flame";

    public const int TrailIndex = 0;
    public const int ImpactMarkIndex = 2;

    /// <summary>Adds the creature's missile's children in the order its behaviour reads them.</summary>
    public static (GameObject Trail, GameObject Smoke, GameObject ImpactMark) AddChildren(Transform root) =>
        (new GameObject(Trail, root), new GameObject(Smoke, root), new GameObject(ImpactMark, root));

    public static TemplateLookup[] Lookups() =>
    [
        TemplateLookup.At<MissileBehavior>(string.Empty),
        TemplateLookup.ChildOf<Transform>(string.Empty, TrailIndex, Trail),
        TemplateLookup.ChildOf<Transform>(string.Empty, ImpactMarkIndex, ImpactMark),
    ];

    public static TemplateLookup[] EnemyLookups() =>
    [
        TemplateLookup.At<MissileEnemy>(string.Empty),
        TemplateLookup.ChildOf<Transform>(string.Empty, TrailIndex, EnemyTrail),
    ];
}
