using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// Whether a caster's shadow can fall anywhere the camera sees. The light's box is a square around the view's
/// ground footprint, so it holds many casters whose shadows land only where nobody looks (behind the camera, beside a
/// narrow view): their shadow runs from the caster along the light down to the ground, and when that whole sweep lies
/// outside the view, leaving the caster out of the map changes no pixel on screen.
/// </summary>
internal readonly struct ShadowReach
{
    /// <summary>The lowest surface a shadow lands on: the ground, a little below it for the streets' slabs.</summary>
    public const float GroundHeight = -1f;

    /// <summary>
    /// Padding for the lit pass's filtered read of the map, which lets a shadow's edge show a texel past it: more than a
    /// texel of the smallest map over the widest box the view makes.
    /// </summary>
    public const float Margin = 0.5f;

    /// <summary>A light this close to level casts shadows too long to bound: every caster in its box is kept.</summary>
    private const float LowestLight = 0.05f;

    private readonly Frustum view;
    private readonly Vector3 lightDirection;
    private readonly bool bounded;

    /// <param name="view">What the camera sees.</param>
    /// <param name="lightDirection">The direction the light travels, normalised.</param>
    public ShadowReach(in Frustum view, Vector3 lightDirection)
    {
        this.view = view;
        this.lightDirection = lightDirection;
        bounded = lightDirection.Y < -LowestLight;
    }

    /// <summary>True when the shadow of the sphere at <paramref name="centre"/> may land in the view.</summary>
    public bool Falls(Vector3 centre, float radius)
    {
        if (!bounded) return true;
        float drop = MathF.Max(0f, (centre.Y + radius - GroundHeight) / -lightDirection.Y);
        return view.IntersectsSwept(centre, centre + (lightDirection * drop), radius + Margin);
    }
}
