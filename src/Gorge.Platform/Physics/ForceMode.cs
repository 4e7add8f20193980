namespace Gorge.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) over the next physics step; mass matters.</summary>
    Force,

    /// <summary>A continuous acceleration over the next physics step; mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant impulse (newton-seconds); mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange,
}
