namespace Gorge.Game.Frame;

/// <summary>What the run's statistics count as fired: shots of both sides and the shield's raises and breaks.</summary>
public enum FireKind
{
    enemyBullet = 0,
    enemyMissile = 1,
    missile = 2,
    playerBullet = 3,
    hole = 4,
    meteorite = 5,
    shieldRaise = 6,
    shieldBreak = 7,
}
