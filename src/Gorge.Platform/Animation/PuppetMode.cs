namespace Gorge.Platform.Animation;

/// <summary>Whether a ragdoll puppet acts on the body at all.</summary>
public enum PuppetMode
{
    /// <summary>The puppet acts: a dead state makes the body limp.</summary>
    Active,

    /// <summary>The puppet leaves the body to its animation; a limp body snaps back to its pose at once.</summary>
    Disabled,
}
