namespace Gorge.Game.Skills;

/// <summary>Which skill a <see cref="SkillBehaviour"/> component is. The shield and the meteorite are the two in use.</summary>
public enum SkillType
{
    levelShield = 0,
    levelMeteorite = 1,
    levelMissile = 2,
    levelHoleBullet = 3,
}
