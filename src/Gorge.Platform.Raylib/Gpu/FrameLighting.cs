/*
 * Carries camera, light, fog and shadow values in a plain mutable struct: assignment copies them
 * all, and fields left unset in an initializer stay zero.
 */
using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>Everything the lit shader needs besides the instances.</summary>
internal struct FrameLighting
{
    /// <summary>
    /// Row-vector layout, as System.Numerics uses: the position multiplies from the left.
    /// </summary>
    public Matrix4x4 ViewProjection;
    public Matrix4x4 LightViewProjection;
    public Vector3 Eye;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    public float ShadowStrength;
}
