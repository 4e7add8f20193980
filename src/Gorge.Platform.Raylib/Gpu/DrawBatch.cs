namespace Gorge.Platform.Raylib.Gpu;

/// <summary>Instances of one sub-mesh with one texture, a run in the frame's instance buffer.</summary>
internal struct DrawBatch
{
    public GpuMesh Mesh;
    public int SubMesh;
    public uint Texture;
    public int First;
    public int Count;

    /// <summary>Largest bounding radius among the instances: big occluders such as the ground draw last, behind what hides them.</summary>
    public float Radius;

    /// <summary>Render queue of see-through batches: lower queues draw first.</summary>
    public int Queue;

    /// <summary>
    /// Set when the batch is one instance whose geometry is where its mesh says (no swallow pull): then only the
    /// parts of a wide mesh in the pass's view are drawn, placed by <see cref="World"/>.
    /// </summary>
    public bool CullClusters;

    /// <summary>The one instance's world matrix, when <see cref="CullClusters"/> is set.</summary>
    public System.Numerics.Matrix4x4 World;

    /// <summary>The largest scale <see cref="World"/> applies along an axis: it grows the clusters' bounds.</summary>
    public float WorldScale;

    /// <summary>Faces to skip: 0 none (double-sided), 1 those wound counter-clockwise on screen, 2 clockwise.</summary>
    public int Cull;
}
