using System.Runtime.CompilerServices;

namespace Gorge.Platform.Physics;

/// <summary>Milliseconds summed per stage of the physics library's steps, kept in place so that summing never allocates.</summary>
[InlineArray(Capacity)]
internal struct SimulateStageTimes
{
    /// <summary>Room for the library's world stages followed by its tree's.</summary>
    public const int Capacity = 24;

    private double element;
}
