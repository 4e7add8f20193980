namespace Gorge.Platform.Animation;

/// <summary>Whether a ragdoll puppet's body follows its animation or lies limp.</summary>
public enum PuppetState
{
    /// <summary>The body plays its animation (blending back from a limp pose if it was limp).</summary>
    Alive,

    /// <summary>The body goes limp under gravity (while the puppet is enabled and its mode is active).</summary>
    Dead,
}
