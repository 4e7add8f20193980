using Gorge.Platform.Core;

namespace Gorge.Game.Skills;

/// <summary>Marks the player's bullet template; the flight itself is <see cref="PlayerBulletBehavior"/>.</summary>
public class PlayerBullet : Behaviour
{
}
