using Gorge.Platform.Core;

namespace Gorge.Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Every enabled mesh renderer on an active object.</summary>
    public static RenderRegistry<MeshRenderer> All { get; } = new();

    [NotCloned]
    private MeshFilter? filter;

    public MeshFilter? meshFilter => filter ??= GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            var mesh = meshFilter?.sharedMesh;
            return mesh is null ? new Bounds(transform.position, default) : mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);
}
