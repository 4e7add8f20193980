using System.Numerics;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// A run of a chunk's triangles that lie close together, with a bounding sphere in the mesh's space: a mesh that
/// spreads over the city (the ground with its street markings) draws only the runs in view.
/// </summary>
internal readonly record struct MeshCluster(int FirstIndex, int IndexCount, int VertexCount, Vector3 Centre, float Radius);
