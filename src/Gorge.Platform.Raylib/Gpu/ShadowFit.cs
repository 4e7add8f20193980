using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// Places the directional light's orthographic box around the part of the world the camera
/// shows: the ground footprint of the view (the corner rays cut by the ground and by a plane at
/// the height of the tallest casters), no farther than the shadow distance. The box's size is
/// rounded up to whole units and its position snapped to shadow-map texels, so shadow edges stay
/// still while a follow camera glides.
/// </summary>
internal static class ShadowFit
{
    /// <summary>Extra depth toward the light so casters outside the view still shadow it.</summary>
    public const float CasterMargin = 40f;

    /// <summary>Height up to which geometry is expected to cast shadows into the view.</summary>
    public const float CasterHeight = 14f;

    /// <summary>Steps, in world units, the box's depth range along the light moves in: a cached map stays valid between steps.</summary>
    public const float DepthStep = 4f;

    /// <summary>
    /// The light's box on a map of <paramref name="texels"/> per side of the fitted texel size, centred on texel
    /// (<paramref name="centreX"/>, <paramref name="centreY"/>) of the light's plane: the fitted box itself, or a larger
    /// one on the same texel grid and depth range, whose map then holds the fitted one's texels as a part of it.
    /// </summary>
    public static Matrix4x4 Matrix(in ShadowBox box, long centreX, long centreY, int texels)
    {
        float half = texels * box.Texel * 0.5f;
        Vector3 lightEye = (box.Right * (centreX * box.Texel)) + (box.Up * (centreY * box.Texel)) + (box.Direction * box.Near);
        var view = GlMatrices.View(lightEye, box.Right, box.Up, box.Direction);
        return view * GlMatrices.Orthographic(-half, half, -half, half, 0f, box.Far - box.Near);
    }

    /// <summary>The light's box around what the camera sees up to <paramref name="shadowDistance"/>, for a map of <paramref name="mapSize"/> texels a side.</summary>
    public static ShadowBox Fit(
        Vector3 eye, Vector3 right, Vector3 up, Vector3 forward,
        float fovYDegrees, float aspect, float near, float shadowDistance,
        Vector3 lightDirection, int mapSize)
    {
        float tanHalf = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        Span<Vector3> points = stackalloc Vector3[12];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = (corner & 1) == 0 ? -1f : 1f;
            float sy = (corner & 2) == 0 ? -1f : 1f;
            Vector3 ray = Vector3.Normalize(forward + (right * (sx * tanHalf * aspect)) + (up * (sy * tanHalf)));
            points[n++] = eye + (ray * near);
            points[n++] = Cut(eye, ray, 0f, shadowDistance);
            points[n++] = Cut(eye, ray, CasterHeight, shadowDistance);
        }

        Vector3 dir = Vector3.Normalize(lightDirection);
        GlMatrices.Basis(dir, out var lr, out var lu);
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        foreach (var p in points[..n])
        {
            float x = Vector3.Dot(p, lr), y = Vector3.Dot(p, lu), z = Vector3.Dot(p, dir);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }

        // One square, its side rounded up to whole units: it only changes size in steps. Its centre sits on a texel
        // and its depth range on whole steps, so it moves in steps too.
        float side = MathF.Ceiling(MathF.Max(maxX - minX, maxY - minY) + 2f);
        float texel = side / mapSize;
        return new ShadowBox
        {
            Right = lr,
            Up = lu,
            Direction = dir,
            Texel = texel,
            CentreX = (long)MathF.Floor(((minX + maxX) * 0.5f) / texel),
            CentreY = (long)MathF.Floor(((minY + maxY) * 0.5f) / texel),
            Near = MathF.Floor((minZ - CasterMargin) / DepthStep) * DepthStep,
            Far = MathF.Ceiling((maxZ + 1f) / DepthStep) * DepthStep,
        };
    }

    /// <summary>
    /// Where the ray crosses the height <paramref name="y"/>; when that is farther than
    /// <paramref name="limit"/> (or never), the ray's point at the limit brought down to that height,
    /// so the footprint stays on the ground however far the view reaches.
    /// </summary>
    private static Vector3 Cut(Vector3 origin, Vector3 ray, float y, float limit)
    {
        if (MathF.Abs(ray.Y) > 1e-5f)
        {
            float t = (y - origin.Y) / ray.Y;
            if (t > 0f && t < limit) return origin + (ray * t);
        }

        var far = origin + (ray * limit);
        return new Vector3(far.X, y, far.Z);
    }
}
