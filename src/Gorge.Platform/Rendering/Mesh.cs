using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Rendering;

/// <summary>
/// Triangle geometry with per-vertex normals, colours and texture coordinates and 32-bit indices,
/// split into sub-meshes (one material each). <see cref="version"/> grows on every change so renderers
/// know to upload it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexArray = [];
    private int[] indexArray = [];
    private readonly List<SubMesh> subMeshes = new(1);

    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }

    public string name;

    /// <summary>The window renderer's copy of this mesh on the GPU, kept with the mesh so it lives as long as the mesh does.</summary>
    internal object? gpuCopy;

    /// <summary>Grows on every change of the geometry.</summary>
    public int version { get; private set; }

    public Vector3[] vertices
    {
        get => vertexArray;
        set
        {
            vertexArray = value;
            Changed();
        }
    }

    public Vector3[] normals { get; set; } = [];

    public Color[] colors { get; set; } = [];

    public Vector2[] uv { get; set; } = [];

    /// <summary>
    /// For a merged mesh, which of its parts each vertex came from (see <see cref="MeshRenderer.hiddenParts"/>);
    /// empty for a mesh made in one piece.
    /// </summary>
    public int[] parts { get; set; } = [];

    /// <summary>All triangle indices; setting it makes one sub-mesh of them.</summary>
    public int[] triangles
    {
        get => indexArray;
        set
        {
            indexArray = value;
            subMeshes.Clear();
            subMeshes.Add(new SubMesh(0, value.Length));
            Changed();
        }
    }

    public int vertexCount => vertexArray.Length;

    public int subMeshCount => subMeshes.Count;

    public SubMesh GetSubMesh(int index) => subMeshes[index];

    public Bounds bounds { get; private set; }

    /// <summary>Sets the indices of several sub-meshes at once.</summary>
    public void SetTriangles(IReadOnlyList<int[]> perSubMesh)
    {
        int total = 0;
        foreach (var part in perSubMesh)
        {
            total += part.Length;
        }

        indexArray = new int[total];
        subMeshes.Clear();
        int offset = 0;
        foreach (var part in perSubMesh)
        {
            Array.Copy(part, 0, indexArray, offset, part.Length);
            subMeshes.Add(new SubMesh(offset, part.Length));
            offset += part.Length;
        }

        Changed();
    }

    /// <summary>Copies the indices of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh)
    {
        var range = subMeshes[subMesh];
        return indexArray.AsSpan(range.IndexStart, range.IndexCount).ToArray();
    }

    /// <summary>Marks the geometry changed after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            bounds = default;
            return;
        }

        var lo = vertexArray[0];
        var hi = vertexArray[0];
        foreach (var v in vertexArray)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }

        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertexArray.Length];
        for (int i = 0; i + 2 < indexArray.Length; i += 3)
        {
            int a = indexArray[i];
            int b = indexArray[i + 1];
            int c = indexArray[i + 2];
            var n = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        for (int i = 0; i < result.Length; i++)
        {
            result[i] = result[i].Normalized();
        }

        normals = result;
        version++;
    }

    /// <summary>
    /// Merges meshes into this one. With <paramref name="mergeSubMeshes"/> everything becomes one sub-mesh,
    /// otherwise each instance's chosen sub-mesh becomes a sub-mesh of the result. Indices are 32-bit, so the
    /// result may exceed 65,535 vertices. Each instance's vertices are marked with its <see cref="CombineInstance.part"/>.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true)
    {
        int vertexTotal = 0;
        foreach (var p in parts)
        {
            vertexTotal += p.mesh.vertexCount;
        }

        var verts = new Vector3[vertexTotal];
        var norms = new Vector3[vertexTotal];
        var cols = new Color[vertexTotal];
        var uvs = new Vector2[vertexTotal];
        var vertexParts = new int[vertexTotal];
        var indexParts = new List<int[]>(parts.Count);
        int offset = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            for (int i = 0; i < m.vertexCount; i++)
            {
                verts[offset + i] = Vector3.Transform(m.vertexArray[i], p.transform);
                norms[offset + i] = i < m.normals.Length ? Vector3.TransformNormal(m.normals[i], p.transform).Normalized() : Vector3.UnitY;
                cols[offset + i] = i < m.colors.Length ? m.colors[i] : Color.White;
                uvs[offset + i] = i < m.uv.Length ? m.uv[i] : Vector2.Zero;
                vertexParts[offset + i] = p.part;
            }

            var source = m.subMeshCount == 0 ? m.indexArray : m.GetTriangles(Math.Min(p.subMeshIndex, m.subMeshCount - 1));
            var shifted = new int[source.Length];
            for (int i = 0; i < source.Length; i++)
            {
                shifted[i] = source[i] + offset;
            }

            indexParts.Add(shifted);
            offset += m.vertexCount;
        }

        vertexArray = verts;
        normals = norms;
        colors = cols;
        uv = uvs;
        this.parts = vertexParts;
        if (mergeSubMeshes)
        {
            int total = 0;
            foreach (var part in indexParts)
            {
                total += part.Length;
            }

            var all = new int[total];
            int at = 0;
            foreach (var part in indexParts)
            {
                part.CopyTo(all, at);
                at += part.Length;
            }

            triangles = all;
        }
        else
        {
            SetTriangles(indexParts);
        }
    }

    private void Changed()
    {
        version++;
        RecalculateBounds();
    }

    public override string ToString() => name;
}
