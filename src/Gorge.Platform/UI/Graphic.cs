using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.UI;

/// <summary>
/// Base of everything drawn on a canvas. A graphic describes itself as a mesh in its rectangle's local space
/// (<see cref="PopulateMesh"/>), which is rebuilt lazily after <see cref="SetVerticesDirty"/> or a change of its
/// rectangle's size, and decides which screen points hit it (<see cref="IsRaycastLocationValid"/>).
/// Subclasses that override OnEnable or OnDisable must call the base moment.
/// </summary>
public abstract class Graphic : Behaviour
{
    static Graphic() => Engine.Resetting += static () => All.Clear();

    [SerializeField]
    private Color colorValue = Color.White;

    private readonly List<UIVertex> meshVertices = new(4);
    private readonly List<int> meshIndices = new(6);
    private bool meshDirty = true;
    private Rect meshRect;
    private RectTransform? rectTransformCache;

    /// <summary>Every enabled graphic, in no particular order (the draw order is <see cref="CanvasDrawList"/>'s).</summary>
    public static RenderRegistry<Graphic> All { get; } = new();

    /// <summary>The graphic's own colour; the drawn colour also carries a button's state tint and the canvas groups' alpha.</summary>
    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue != value)
            {
                colorValue = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>When true the graphic can be hit by the pointer (and then blocks what lies beneath).</summary>
    public bool raycastTarget = true;

    /// <summary>
    /// When true a press on this graphic still keeps the UI beneath from being tapped, but is not kept from the
    /// world behind the canvas (<see cref="EventSystem.pressTakenByUi"/> stays false): a dimming overlay that
    /// the player can still steer through.
    /// </summary>
    public bool passPressToWorld;

    /// <summary>A colour multiplied in by a <see cref="Selectable"/> that uses this graphic as its target (pressed, disabled).</summary>
    public Color stateTint { get; internal set; } = Color.White;

    /// <summary>The graphic's rectangle (added when missing).</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.destroyed)
            {
                rectTransformCache = RectTransform.Of(gameObject);
            }

            return rectTransformCache;
        }
    }

    /// <summary>The name of the texture to draw the mesh with, or null for plain colour.</summary>
    public virtual string? textureName => null;

    /// <summary>The nearest enabled canvas above, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Asks for the mesh to be built again before it is next drawn or read.</summary>
    public void SetVerticesDirty() => meshDirty = true;

    /// <summary>Same as <see cref="SetVerticesDirty"/>; kept for callers that think of layout and material too.</summary>
    public void SetAllDirty() => meshDirty = true;

    /// <summary>Builds the mesh now if it is out of date.</summary>
    public void Rebuild()
    {
        var r = rectTransform.rect;
        if (!meshDirty && r == meshRect)
        {
            return;
        }

        meshDirty = false;
        meshRect = r;
        meshVertices.Clear();
        meshIndices.Clear();
        PopulateMesh(meshVertices, meshIndices);
    }

    /// <summary>
    /// The current mesh (rebuilt first if needed): vertices in local space and triangle indices (three per
    /// triangle, counter-clockwise with y up). The lists belong to the graphic; do not keep or change them.
    /// </summary>
    public void GetMesh(out List<UIVertex> vertices, out List<int> indices)
    {
        Rebuild();
        vertices = meshVertices;
        indices = meshIndices;
    }

    /// <summary>
    /// Whether a screen point (pixels, bottom-left origin, y up) that lies inside the rectangle really hits this
    /// graphic. The default accepts the whole rectangle; shapes with holes refine it.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>
    /// The most vertices and indices <see cref="PopulateMesh"/> makes with the graphic's present settings. A copy's
    /// lists get that room when it is made, so its first build in play grows nothing. The default is one quad.
    /// </summary>
    protected internal virtual (int Vertices, int Indices) MeshCapacity => (4, 6);

    /// <summary>Fills the mesh: the default is the rectangle as one quad in the graphic's colour.</summary>
    protected internal virtual void PopulateMesh(List<UIVertex> vertices, List<int> indices)
    {
        var r = rectTransform.rect;
        AddQuad(vertices, indices, r.min, r.max, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>Appends an axis-aligned quad (two triangles) from <paramref name="min"/> to <paramref name="max"/>.</summary>
    protected static void AddQuad(List<UIVertex> vertices, List<int> indices, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int start = vertices.Count;
        vertices.Add(new UIVertex(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMin.Y)));
        vertices.Add(new UIVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y)));
        vertices.Add(new UIVertex(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMax.Y)));
        vertices.Add(new UIVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y)));
        indices.Add(start);
        indices.Add(start + 3);
        indices.Add(start + 2);
        indices.Add(start);
        indices.Add(start + 2);
        indices.Add(start + 1);
    }

    protected internal override void OnEnable()
    {
        All.Add(this);
        meshDirty = true;
    }

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        // Also a copy put back to its template's state: the mesh is built anew from the restored fields.
        meshVertices.Clear();
        meshIndices.Clear();
        var (vertexRoom, indexRoom) = MeshCapacity;
        meshVertices.EnsureCapacity(vertexRoom);
        meshIndices.EnsureCapacity(indexRoom);
        meshRect = default;
        rectTransformCache = null;
        meshDirty = true;
        stateTint = Color.White;
    }
}
