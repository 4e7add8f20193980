using Gorge.Platform.Core;

namespace Gorge.Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Every enabled mesh renderer on an active object (room for the city's and every pooled enemy's at once).</summary>
    public static RenderRegistry<MeshRenderer> All { get; } = new(2048);

    /// <summary>Parts of one merged mesh that can be left out one by one (bits of <see cref="hiddenParts"/>).</summary>
    public const int MaxHiddenParts = 24;

    [NotCloned]
    private MeshFilter? filter;

    /// <summary>
    /// Bit n set: the vertices of part n of the mesh (<see cref="Mesh.parts"/>) are not drawn. A merged mesh can
    /// so leave one of its pieces out and still draw in one call.
    /// </summary>
    public uint hiddenParts;

    /// <summary>The merged renderer that draws this renderer's mesh instead of it, when a combiner took it in.</summary>
    public MeshRenderer? mergedInto;

    /// <summary>This renderer's part in <see cref="mergedInto"/>'s mesh; -1 when it cannot be left out on its own.</summary>
    public int mergedPart = -1;

    public MeshFilter? meshFilter => filter ??= GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            var mesh = meshFilter?.sharedMesh;
            return mesh is null ? new Bounds(transform.position, default) : mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>Leaves part <paramref name="part"/> of the mesh out (or draws it again); parts out of range are ignored.</summary>
    public void SetPartHidden(int part, bool hidden)
    {
        if ((uint)part >= MaxHiddenParts)
        {
            return;
        }

        uint bit = 1u << part;
        hiddenParts = hidden ? hiddenParts | bit : hiddenParts & ~bit;
    }

    /// <summary>True while part <paramref name="part"/> of the mesh is left out.</summary>
    public bool IsPartHidden(int part) => (uint)part < MaxHiddenParts && (hiddenParts & (1u << part)) != 0;

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);
}
