namespace Gorge.Game.Player;

/// <summary>When the follow camera moves.</summary>
public enum CameraFollowMode
{
    EveryFrame = 0,
    EveryPhysicsStep = 1,
    AfterFrame = 2,
}
