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

    /// <summary>Faces to skip: 0 none (double-sided), 1 those wound counter-clockwise on screen, 2 clockwise.</summary>
    public int Cull;
}
