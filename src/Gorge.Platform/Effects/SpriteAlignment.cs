namespace Gorge.Platform.Effects;

/// <summary>How a sprite's quad is laid in the world.</summary>
public enum SpriteAlignment
{
    /// <summary>Always faces the camera.</summary>
    Billboard,

    /// <summary>Lies flat on the ground (world XZ plane, facing up), turned by the object's heading.</summary>
    Ground,

    /// <summary>In the object's own XY plane, facing along its -Z.</summary>
    Local,
}
