namespace Gorge.Platform.Raylib.Gpu;

/// <summary>What one pass handed to GL: draw calls, instances, and the vertices and triangles they make.</summary>
internal struct PassCounts
{
    public int Calls;
    public int Instances;
    public long Vertices;
    public long Triangles;
}
