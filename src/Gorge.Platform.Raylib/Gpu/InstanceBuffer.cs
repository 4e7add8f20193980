using System.Numerics;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// Per-instance data for one frame, uploaded in one go and read by the
/// instanced shaders: world matrix, colour, swallow point and strength, reach, and the
/// parts of the mesh left out.
/// The CPU array and the GPU buffer grow and are then reused.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>Floats per instance: mat4, colour, swallow, extra, hidden parts.</summary>
    public const int Stride = 29;
    public const int StrideBytes = Stride * sizeof(float);

    private float[] data = new float[Stride * 256];
    private uint vbo;
    private int gpuCapacity;

    public int Count { get; private set; }
    public uint Vbo => vbo;

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="count"/> instances in all and sets <see cref="Count"/> to it.</summary>
    public void Resize(int count)
    {
        if (count * Stride > data.Length) Array.Resize(ref data, Math.Max(count * Stride, data.Length * 2));
        Count = count;
    }

    /// <summary>Appends one instance and returns its index.</summary>
    public int Add(in Matrix4x4 world, Vector4 color, Vector4 swallow, Vector4 extra, uint hiddenParts = 0)
    {
        int index = Count;
        Resize(Count + 1);
        Set(index, world, color, swallow, extra, hiddenParts);
        return index;
    }

    /// <summary>
    /// Writes instance <paramref name="index"/>: world matrix, colour, swallow (point, strength) and
    /// extra (reach, emission, unlit, receives shadows) and the mask of mesh parts left out (exact as a
    /// float up to 24 bits).
    /// </summary>
    public void Set(int index, in Matrix4x4 world, Vector4 color, Vector4 swallow, Vector4 extra, uint hiddenParts = 0)
    {
        fixed (float* d = &data[index * Stride])
        {
            *(Matrix4x4*)d = world;
            *(Vector4*)(d + 16) = color;
            *(Vector4*)(d + 20) = swallow;
            *(Vector4*)(d + 24) = extra;
            d[28] = hiddenParts;
        }
    }

    /// <summary>Sends the frame's instances to the GPU.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        fixed (float* d = data)
        {
            if (vbo == 0 || Count > gpuCapacity)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                gpuCapacity = Math.Max(Count, data.Length / Stride);
                vbo = Rlgl.LoadVertexBuffer(d, gpuCapacity * StrideBytes, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(vbo, d, Count * StrideBytes, 0);
            }
        }
    }

    /// <summary>
    /// Points the instance attributes of the currently bound vertex array at
    /// this buffer, starting at instance <paramref name="first"/>.
    /// </summary>
    public void BindAttributes(int first)
    {
        Rlgl.EnableVertexBuffer(vbo);
        int baseOffset = first * StrideBytes;
        for (uint i = 0; i < 4; i++)
            Attribute(GlConst.InstanceTransformLocation + i, baseOffset + ((int)i * 16));
        Attribute(GlConst.InstanceColorLocation, baseOffset + 64);
        Attribute(GlConst.InstanceSwallowLocation, baseOffset + 80);
        Attribute(GlConst.InstanceExtraLocation, baseOffset + 96);
        Attribute(GlConst.InstanceHiddenPartsLocation, baseOffset + 112, size: 1);
    }

    private static void Attribute(uint location, int offset, int size = 4)
    {
        Rlgl.SetVertexAttribute(location, size, GlConst.Float, false, StrideBytes, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
