/*
 * Draws a flat ring around the rectangle's pivot and accepts taps on that same band, both sized
 * from the rectangle's width alone.
 */
using System.Numerics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

/// <summary>A ring with a round opening, like a spotlight mask: taps in the opening are not hits.</summary>
public sealed class RingGraphic : MaskableGraphic
{
    public float thickness = 20f;

    public int segments = 24;

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, null, out var local);
        float outer = rectTransform.rect.width * 0.5f;
        float distance = local.Length();
        // Both edges count as hits: a width of 200 and thickness of 20 accept distances from 80 to
        // 100.
        return distance <= outer && distance >= outer - thickness;
    }

    protected internal override void PopulateMesh(List<UIVertex> vertices, List<int> indices)
    {
        float outer = rectTransform.rect.width * 0.5f;
        float inner = outer - thickness;
        for (int k = 0; k < segments; k++)
        {
            float angle = k * MathF.Tau / segments;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Each spoke adds its inner point at an even index and its outer point at the next odd
            // one.
            vertices.Add(new UIVertex(dir * inner, color, Vector2.Zero));
            vertices.Add(new UIVertex(dir * outer, color, Vector2.Zero));
        }

        for (int k = 0; k < segments; k++)
        {
            int i = k * 2;
            // The modulo joins the last segment to spoke 0, closing the ring.
            int j = ((k + 1) % segments) * 2;
            indices.AddRange([i, i + 1, j + 1, i, j + 1, j]);
        }
    }
}
