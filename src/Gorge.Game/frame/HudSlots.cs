namespace Gorge.Game.Frame;

/// <summary>
/// Indices of the skill HUD's five cool-down slots, as the skill manager unlocks them. Bigger has no slot: it
/// has no cool-down.
/// </summary>
public static class HudSlots
{
    public const int Bullet = 0;
    public const int Shield = 1;
    public const int Meteor = 2;
    public const int Hole = 3;
    public const int Missile = 4;

    /// <summary>How many slots there are; every index from 0 up to this one excluded is a slot.</summary>
    public const int Count = 5;
}
