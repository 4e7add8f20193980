using Raylib_cs;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// One piece of a mesh on the GPU: a vertex array with 16-bit indices, as raylib
/// draws them. A mesh with more than 65,535 vertices is split into several.
/// </summary>
internal sealed class GpuMeshChunk
{
    public uint Vao;
    public uint PositionVbo;
    public uint TexCoordVbo;
    public uint ColorVbo;
    public uint IndexVbo;

    /// <summary>Vertex part numbers; 0 when the mesh has none.</summary>
    public uint PartVbo;
    public int IndexCount;
    public int VertexCount;

    /// <summary>Runs of nearby triangles that can be drawn on their own, in index order; empty when the chunk is drawn whole.</summary>
    public MeshCluster[] Clusters = [];

    public void Unload()
    {
        if (Vao == 0) return;
        Rlgl.UnloadVertexBuffer(PositionVbo);
        Rlgl.UnloadVertexBuffer(TexCoordVbo);
        Rlgl.UnloadVertexBuffer(ColorVbo);
        Rlgl.UnloadVertexBuffer(IndexVbo);
        if (PartVbo != 0) Rlgl.UnloadVertexBuffer(PartVbo);
        Rlgl.UnloadVertexArray(Vao);
        Vao = 0;
    }
}
