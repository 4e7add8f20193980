using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>
/// One graphic to draw this frame, as <see cref="CanvasDrawList"/> resolved it. Draw items in list order, back to
/// front. Screen space is pixels from the bottom-left corner, y up (flip y for a top-left backend).
/// <para>Meshes (<see cref="Graphic.GetMesh"/>, vertices in local canvas units) go to the screen through
/// <see cref="localToScreen"/> and are coloured <c>vertex.color * vertexTint</c>, textured by
/// <see cref="Graphic.textureName"/> when it is set. A <see cref="Text"/> has no mesh: draw its string in
/// <see cref="rect"/> with <see cref="color"/>, a font size of <c>fontSize * pixelsPerUnit</c> pixels, turned by
/// <see cref="rotationDegrees"/>.</para>
/// </summary>
public readonly struct UIDrawItem
{
    public UIDrawItem(Graphic graphic, Canvas canvas, Matrix4x4 localToScreen, Rect rect, Color color, Color vertexTint, bool raycastable, bool interactable)
    {
        this.graphic = graphic;
        this.canvas = canvas;
        this.localToScreen = localToScreen;
        this.rect = rect;
        this.color = color;
        this.vertexTint = vertexTint;
        this.raycastable = raycastable;
        this.interactable = interactable;
    }

    public Graphic graphic { get; }

    /// <summary>The root canvas the graphic is drawn with.</summary>
    public Canvas canvas { get; }

    /// <summary>Maps the graphic's local space (canvas units from its pivot) to screen pixels, including a pressed button's draw scale.</summary>
    public Matrix4x4 localToScreen { get; }

    /// <summary>The graphic's rectangle in its local space.</summary>
    public Rect rect { get; }

    /// <summary>The final colour: the graphic's colour times its state tint, alpha times every canvas group's alpha.</summary>
    public Color color { get; }

    /// <summary>What vertex colours are multiplied by: state tint and canvas-group alpha.</summary>
    public Color vertexTint { get; }

    /// <summary>True when the pointer can hit this graphic (raycast target, every group above blocks raycasts).</summary>
    public bool raycastable { get; }

    /// <summary>True when every canvas group above allows interaction.</summary>
    public bool interactable { get; }

    /// <summary>False when the final alpha is 0: nothing to draw (it may still be hit).</summary>
    public bool visible => color.a > 0f;

    /// <summary>Screen pixels per canvas unit along the graphic's x axis.</summary>
    public float pixelsPerUnit => Vector3.TransformNormal(Vector3.UnitX, localToScreen).Length();

    /// <summary>Counter-clockwise turn of the graphic on screen, in degrees.</summary>
    public float rotationDegrees
    {
        get
        {
            var x = Vector3.TransformNormal(Vector3.UnitX, localToScreen);
            return MathF.Atan2(x.Y, x.X) * Mathf.Rad2Deg;
        }
    }

    /// <summary>A local point in screen pixels.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), localToScreen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The rectangle's corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        corners[0] = ToScreen(new Vector2(rect.xMin, rect.yMin));
        corners[1] = ToScreen(new Vector2(rect.xMin, rect.yMax));
        corners[2] = ToScreen(new Vector2(rect.xMax, rect.yMax));
        corners[3] = ToScreen(new Vector2(rect.xMax, rect.yMin));
    }
}
