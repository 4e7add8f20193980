using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;

namespace Gorge.Game.Skills;

/// <summary>
/// The shield on the character's child "Shield". Every enemy hit goes through
/// <see cref="TriggerShowGlassFragemnts"/>; until the shield skill is owned every hit reaches the character.
/// </summary>
public sealed class ShieldBehavior : Behaviour
{
    public PlayerBehavior? playerBehavior;

    protected override void Start()
    {
        playerBehavior = GameManager.Instance?.playerBehavior;
    }

    /// <summary>A hit of <paramref name="power"/> blood costing <paramref name="number"/> shield strength; true when the character took it.</summary>
    public bool TriggerShowGlassFragemnts(int power, int number)
    {
        if (playerBehavior == null)
        {
            return false;
        }

        playerBehavior.HitPlayer(power);
        return true;
    }
}
