using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>The white, vertex-coloured material of things the creature swallows, with the swallow effect at rest.</summary>
public static class SwallowMaterial
{
    /// <summary>A new material named <paramref name="name"/> whose swallow strength and reach start at 0, drawn in toward the origin.</summary>
    public static Material Create(string name)
    {
        var material = new Material(name) { color = Color.White };
        material.SetFloat(ComStringStatic.effectName, 0f);
        material.SetFloat(ComStringStatic.rangeName, 0f);

        // Every swallow property is there from the start, so a copy's first swallow sets values without growing its tables.
        material.SetVector(ComStringStatic.HolePosName, Vector4.Zero);
        return material;
    }
}
