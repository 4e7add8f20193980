using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// Places the directional light's orthographic box around the part of the
/// camera's view that gets shadows. The box is a sphere fit (its size does not
/// change as the camera turns) snapped to whole shadow-map texels, so shadow
/// edges do not crawl while the camera follows the player.
/// </summary>
internal static class ShadowFit
{
    /// <summary>Extra depth toward the light so casters outside the view still shadow it.</summary>
    public const float CasterMargin = 40f;

    public static Matrix4x4 LightViewProjection(
        Vector3 eye, Vector3 right, Vector3 up, Vector3 forward,
        float fovYDegrees, float aspect, float near, float shadowDistance,
        Vector3 lightDirection, int mapSize)
    {
        float tanHalf = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        Span<Vector3> corners = stackalloc Vector3[8];
        int n = 0;
        foreach (float d in stackalloc float[] { near, shadowDistance })
        {
            Vector3 c = eye + (forward * d);
            float h = d * tanHalf;
            float w = h * aspect;
            corners[n++] = c + (right * w) + (up * h);
            corners[n++] = c - (right * w) + (up * h);
            corners[n++] = c + (right * w) - (up * h);
            corners[n++] = c - (right * w) - (up * h);
        }
        Vector3 centre = Vector3.Zero;
        foreach (var p in corners) centre += p;
        centre /= 8f;
        float radius = 0f;
        foreach (var p in corners) radius = MathF.Max(radius, Vector3.Distance(centre, p));
        radius = MathF.Ceiling(radius);

        Vector3 dir = Vector3.Normalize(lightDirection);
        GlMatrices.Basis(dir, out var lr, out var lu);
        float texel = 2f * radius / mapSize;
        float x = MathF.Floor(Vector3.Dot(centre, lr) / texel) * texel;
        float y = MathF.Floor(Vector3.Dot(centre, lu) / texel) * texel;
        Vector3 snapped = (lr * x) + (lu * y) + (dir * Vector3.Dot(centre, dir));

        Vector3 lightEye = snapped - (dir * (radius + CasterMargin));
        var view = GlMatrices.View(lightEye, lr, lu, dir);
        var projection = GlMatrices.Orthographic(-radius, radius, -radius, radius, 0f, (2f * radius) + CasterMargin);
        return view * projection;
    }
}
