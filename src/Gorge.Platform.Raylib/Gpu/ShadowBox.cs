using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>The light's box fitted to the view: its axes, its texel size and centre texel on the light's plane, and its depth range along the light.</summary>
internal struct ShadowBox
{
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 Direction;
    public float Texel;
    public long CentreX;
    public long CentreY;

    /// <summary>Where the box starts and ends along the light, in world units from the origin's plane.</summary>
    public float Near;
    public float Far;

    /// <summary>Whether <paramref name="other"/> has the same axes, texel size and depth range (it may sit elsewhere on the plane).</summary>
    public readonly bool SameGrid(in ShadowBox other) =>
        Right == other.Right && Up == other.Up && Direction == other.Direction && Texel == other.Texel && Near == other.Near && Far == other.Far;
}
