using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Effects;

/// <summary>
/// A textured quad of <see cref="size"/> world units (times the object's scale) centred on its object, tinted by
/// <see cref="color"/> (its alpha fades it), laid as <see cref="alignment"/> says. Drawn by the renderer, which
/// walks <see cref="All"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Every enabled sprite renderer on an active object.</summary>
    public static RenderRegistry<SpriteRenderer> All { get; } = new();

    /// <summary>Name of the texture drawn (an asset name the renderer knows); null draws a plain quad.</summary>
    public string? sprite;

    public Color color = Color.White;

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 size = Vector2.One;

    public SpriteAlignment alignment = SpriteAlignment.Billboard;

    public bool flipX;

    public bool flipY;

    /// <summary>Among overlapping transparent sprites, higher orders draw later (on top).</summary>
    public int sortingOrder;

    static SpriteRenderer() => Engine.Resetting += All.Clear;

    /// <summary>The quad's size in the world, object scale included.</summary>
    public Vector2 worldSize
    {
        get
        {
            var s = transform.lossyScale;
            return alignment == SpriteAlignment.Ground ? new Vector2(size.X * s.X, size.Y * s.Z) : new Vector2(size.X * s.X, size.Y * s.Y);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var s = worldSize;
            float r = MathF.Max(s.X, s.Y) * 0.5f;
            return new Bounds(transform.position, new Vector3(r, alignment == SpriteAlignment.Ground ? 0.01f : r, r));
        }
    }

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);
}
