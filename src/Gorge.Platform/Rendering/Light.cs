using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Rendering;

/// <summary>The scene's directional light: shines along its object's forward axis and casts soft shadows.</summary>
public sealed class Light : Behaviour
{
    public static RenderRegistry<Light> All { get; } = new();

    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>Light that reaches shadowed surfaces, 0..1.</summary>
    public float ambient = 0.45f;

    /// <summary>How dark shadows are, 0..1.</summary>
    public float shadowStrength = 0.6f;

    public bool castShadows = true;

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);
}
