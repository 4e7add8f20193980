namespace Gorge.Game.Frame;

/// <summary>Pool categories of projectiles.</summary>
public enum CreatBullet
{
    commonBullet = 0,
    Missile = 1,
    playerBullet = 2,
    Hole = 3,
    tankMissile = 4,
}
