namespace Gorge.Game.Content;

/// <summary>The six skills as the HUD and the level-up cards draw them.</summary>
public enum SkillIcon
{
    Bullet,
    Shield,
    Meteorite,
    Hole,
    Missile,
    Bigger,
}
