using Gorge.Platform.Raylib.Gpu;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>What instances must share to go into one draw call.</summary>
internal readonly record struct BatchKey(GpuMesh Mesh, int SubMesh, uint Texture, bool Transparent, int Queue, bool Mirrored);
