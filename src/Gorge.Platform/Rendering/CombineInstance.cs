using System.Numerics;

namespace Gorge.Platform.Rendering;

/// <summary>
/// One mesh and the matrix that places it, for <see cref="Mesh.CombineMeshes"/>; <paramref name="part"/> numbers it
/// within the result, so that a renderer can leave it out (<see cref="MeshRenderer.hiddenParts"/>).
/// </summary>
public record struct CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0, int part = 0);
