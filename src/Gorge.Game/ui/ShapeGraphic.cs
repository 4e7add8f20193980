using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// A flat shape in its rectangle, for the HUD's icons: a regular polygon (many sides read as a disc), a star
/// (every other corner pulled in to <see cref="starInner"/>) or a ring (<see cref="ringThickness"/> of the radius).
/// Corners are laid on the ellipse inscribed in the rectangle, the first one at <see cref="angle"/> degrees
/// (0 points up, counter-clockwise).
/// </summary>
public sealed class ShapeGraphic : MaskableGraphic
{
    /// <summary>Corners of the polygon, or points of the star (3 or more).</summary>
    public int sides = 24;

    /// <summary>0 for a plain polygon; otherwise the inner corners' share of the radius.</summary>
    public float starInner;

    /// <summary>0 for a filled shape; otherwise the share of the radius the ring's band takes.</summary>
    public float ringThickness;

    /// <summary>Where the first corner points, in degrees from straight up, counter-clockwise.</summary>
    public float angle;

    protected override (int Vertices, int Indices) MeshCapacity =>
        ringThickness > 0f ? (2 * Corners, 6 * Corners) : (Corners + 1, 3 * Corners);

    private int Corners => Math.Max(3, sides) * (starInner > 0f ? 2 : 1);

    protected override void PopulateMesh(List<UIVertex> vertices, List<int> indices)
    {
        var r = rectTransform.rect;
        var centre = r.center;
        var radii = r.size * 0.5f;
        int corners = Corners;
        float start = (angle + 90f) * (MathF.PI / 180f);
        var colour = color;
        if (ringThickness > 0f)
        {
            float inner = Math.Clamp(1f - ringThickness, 0f, 1f);
            int first = vertices.Count;
            for (int i = 0; i < corners; i++)
            {
                var d = Direction(start, i, corners);
                vertices.Add(new UIVertex(centre + (d * radii), colour, Vector2.Zero));
                vertices.Add(new UIVertex(centre + (d * radii * inner), colour, Vector2.Zero));
            }

            for (int i = 0; i < corners; i++)
            {
                int o0 = first + (2 * i);
                int o1 = first + (2 * ((i + 1) % corners));
                indices.Add(o0);
                indices.Add(o0 + 1);
                indices.Add(o1);
                indices.Add(o1);
                indices.Add(o0 + 1);
                indices.Add(o1 + 1);
            }

            return;
        }

        int hub = vertices.Count;
        vertices.Add(new UIVertex(centre, colour, Vector2.Zero));
        for (int i = 0; i < corners; i++)
        {
            float reach = starInner > 0f && (i % 2 == 1) ? starInner : 1f;
            vertices.Add(new UIVertex(centre + (Direction(start, i, corners) * radii * reach), colour, Vector2.Zero));
        }

        for (int i = 0; i < corners; i++)
        {
            indices.Add(hub);
            indices.Add(hub + 1 + i);
            indices.Add(hub + 1 + ((i + 1) % corners));
        }
    }

    private static Vector2 Direction(float start, int i, int corners)
    {
        float a = start + (MathF.Tau * i / corners);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
