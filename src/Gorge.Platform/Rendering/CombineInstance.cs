using System.Numerics;

namespace Gorge.Platform.Rendering;

/// <summary>One mesh and the matrix that places it, for <see cref="Mesh.CombineMeshes"/>.</summary>
public record struct CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0);
