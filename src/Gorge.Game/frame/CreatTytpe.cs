namespace Gorge.Game.Frame;

/// <summary>Pool categories of enemies and markers; the value is also an enemy's level.</summary>
public enum CreatTytpe
{
    LevelEnemy01 = 0,
    LevelEnemy02 = 1,
    LevelEnemy03 = 2,
    LevelEnemy04 = 3,
    LevelEnemy05 = 4,
    LevelEnemy06 = 5,
    LevelEnemy07 = 6,
    PointOfEnemeyMissile = 7,
}
