namespace Gorge.Game.Frame;

/// <summary>Layer masks of the game's queries, built from <see cref="GameLayers"/>.</summary>
public static class GameLayerMasks
{
    /// <summary>The character: what enemy shots and attack-range checks look for.</summary>
    public const int Player = 1 << GameLayers.Player;

    /// <summary>The enemies: what the creature swallows and its skills aim at.</summary>
    public const int Enemy = 1 << GameLayers.Enemy;

    /// <summary>The buildings: what can hide the character from the camera.</summary>
    public const int Building = 1 << GameLayers.Building;

    /// <summary>What stops a traffic car: the character or an enemy ahead of it.</summary>
    public const int CarStop = Player | Enemy;
}
