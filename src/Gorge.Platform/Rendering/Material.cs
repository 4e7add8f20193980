using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader name, a colour, an optional texture and named float and vector
/// properties (the swallow effect's strength, draw-in point and reach among them).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private Color colorValue = Color.White;

    public Material(string name, string shader = "Lit")
    {
        this.name = name;
        this.shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> (a renderer's own instance).</summary>
    public Material(Material source)
    {
        name = source.name + " (Instance)";
        shader = source.shader;
        colorValue = source.colorValue;
        mainTexture = source.mainTexture;
        transparent = source.transparent;
        renderQueue = source.renderQueue;
        emission = source.emission;
        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }

        foreach (var pair in source.vectors)
        {
            vectors[pair.Key] = pair.Value;
        }

        original = source.original ?? source;
    }

    public string name;

    /// <summary>The shader that draws it: "Lit" (default), "Unlit", "Sprite", "Particle", "Line".</summary>
    public string shader;

    /// <summary>Path of a texture under the assets folder, or null.</summary>
    public string? mainTexture;

    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool transparent;

    /// <summary>Extra light the surface gives off (0 none).</summary>
    public float emission;

    public int renderQueue = 2000;

    /// <summary>Grows on every change, so a renderer can tell an edited instance from its original.</summary>
    public int version { get; private set; }

    /// <summary>The shared material this instance was copied from, or null for an original.</summary>
    public Material? original { get; }

    public Color color
    {
        get => colorValue;
        set
        {
            colorValue = value;
            version++;
        }
    }

    public bool HasProperty(string property) => floats.ContainsKey(property) || vectors.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        version++;
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetVector(string property, Vector4 value)
    {
        vectors[property] = value;
        version++;
    }

    public void SetVector(string property, Vector3 value) => SetVector(property, new Vector4(value, 0f));

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetColor(string property, Color value) => SetVector(property, new Vector4(value.r, value.g, value.b, value.a));

    public override string ToString() => name;
}
