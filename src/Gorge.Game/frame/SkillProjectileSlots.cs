namespace Gorge.Game.Frame;

/// <summary>Where each of the creature's projectile templates sits in <see cref="GameManager.bulletListPrefabs"/>.</summary>
public static class SkillProjectileSlots
{
    public const int Missile = 0;
    public const int PlayerBullet = 1;
    public const int Hole = 2;
}
