using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>A vertex of a UI graphic's mesh: position in the graphic's local space (canvas units from the pivot), colour, texture coordinate (0..1, v up).</summary>
public struct UIVertex
{
    public Vector2 position;
    public Color color;
    public Vector2 uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        this.position = position;
        this.color = color;
        this.uv = uv;
    }
}
