namespace Gorge.Game.Frame;

/// <summary>
/// The pool category each kind of enemy and marker is kept under. The pool hands out any idle object of a
/// category, whatever template it was copied from, so two kinds share a category only where either may stand in
/// for the other: each vehicle kind keeps one of its own, or an idle tank would come back where a helicopter was
/// asked for.
/// </summary>
public static class PoolCategories
{
    public const CreatTytpe Soldier = CreatTytpe.LevelEnemy01;
    public const CreatTytpe Tank = CreatTytpe.LevelEnemy03;
    public const CreatTytpe Helicopter = CreatTytpe.LevelEnemy04;
    public const CreatTytpe Jet = CreatTytpe.LevelEnemy05;

    /// <summary>The spots the mech's missiles are aimed at.</summary>
    public const CreatTytpe MechMissileMarker = CreatTytpe.PointOfEnemeyMissile;
}
