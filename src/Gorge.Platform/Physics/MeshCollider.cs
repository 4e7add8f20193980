using System.Buffers;
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gorge.Platform.Physics;

/// <summary>
/// A static triangle mesh taken from <see cref="sharedMesh"/> (its vertices in the object's local space, scaled
/// by the object's world scale). Mesh colliders stay static in the world: they never join a rigid body, and
/// they follow their transform when it moves. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Mesh? meshValue;

    private int builtMeshVersion = -1;

    /// <summary>The mesh to collide with; setting it rebuilds the collider.</summary>
    public Mesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            ShapeChanged();
        }
    }

    internal override bool CanJoinRigidbody => false;

    // The mesh can be edited in place: its triangles are read again on every registration.
    internal override bool ReusesShapes => false;

    /// <summary>True when the mesh was edited since the shapes were built.</summary>
    internal bool MeshChanged => meshValue is not null && meshValue.version != builtMeshVersion;

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld)
    {
        var verts = meshValue?.vertices;
        if (verts is null || verts.Length == 0)
        {
            return new Bounds(localToWorld.Translation, Vector3.Zero);
        }

        var lo = verts[0];
        var hi = verts[0];
        for (int i = 1; i < verts.Length; i++)
        {
            lo = Vector3.Min(lo, verts[i]);
            hi = Vector3.Max(hi, verts[i]);
        }

        return Bounds.FromMinMax(lo, hi).Transformed(localToWorld);
    }

    internal override bool BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var mesh = meshValue;
        if (mesh is null || mesh.vertexCount == 0 || mesh.triangles.Length < 3)
        {
            return false;
        }

        builtMeshVersion = mesh.version;
        var source = mesh.vertices;
        var indices = mesh.triangles;
        int usable = indices.Length - (indices.Length % 3);
        var placed = ArrayPool<JVector>.Shared.Rent(source.Length);
        try
        {
            for (int i = 0; i < source.Length; i++)
            {
                placed[i] = (offset + Vector3.Transform(source[i] * scale, rotation)).ToJ();
            }

            TriangleMesh triangles;
            try
            {
                triangles = new TriangleMesh(placed.AsSpan(0, source.Length), indices.AsSpan(0, usable), true);
            }
            catch (ArgumentException)
            {
                // Indices outside the vertex array: nothing sensible to collide with.
                return false;
            }

            for (int i = 0; i < triangles.Indices.Length; i++)
            {
                shapes.Add(new MeshTriangleShape(this, triangles, i));
            }
        }
        finally
        {
            ArrayPool<JVector>.Shared.Return(placed);
        }

        return shapes.Count > 0;
    }
}
