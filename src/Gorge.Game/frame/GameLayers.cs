namespace Gorge.Game.Frame;

/// <summary>
/// The physics layers the game puts its objects on. Queries, collision rules and templates all name these, so a
/// layer moves in one place.
/// </summary>
public static class GameLayers
{
    /// <summary>Canvas objects: panels, the HUD, the joystick.</summary>
    public const int UI = 5;

    /// <summary>The character, its body, shield and ragdoll.</summary>
    public const int Player = 6;

    /// <summary>Soldiers and vehicles in play.</summary>
    public const int Enemy = 7;

    /// <summary>Buildings and the merged city blocks: what the navigation grid and the occlusion ray see.</summary>
    public const int Building = 8;

    /// <summary>Ambient traffic cars: neither the character's layer nor the enemies', so a car never stops for itself.</summary>
    public const int Car = 9;

    /// <summary>City props and broken-off vehicle parts: they touch the buildings only.</summary>
    public const int LooseProp = 12;

    /// <summary>An enemy drawn into a black hole: off the enemy layer, so skills and the swallow scan pass it by.</summary>
    public const int EnemyInHole = 14;
}
