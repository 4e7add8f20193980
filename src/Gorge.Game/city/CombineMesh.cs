using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.City;

/// <summary>
/// Merges the static city geometry below this object when the scene is created: the active mesh renderers that
/// share a material (and shadow settings) become one world-space mesh per material under a new child named after
/// the material, so the whole group draws as one batch. A material used by a single renderer is left alone.
/// Every source remembers its part of the merged mesh (<see cref="MeshRenderer.mergedInto"/>), so that one piece can
/// still be left out without breaking the batch.
/// Runs before the default components, so they already see the merged result.
/// </summary>
[ExecutionOrder(-1)]
public sealed class CombineMesh : Behaviour
{
    /// <summary>The active mesh renderers on this object and its descendants at creation.</summary>
    public MeshRenderer[] renderers = [];

    /// <summary>The merged renderers by their shared material, in order of the materials' first appearance.</summary>
    [NotCloned]
    public Dictionary<Material, List<MeshRenderer>> materialMap = new();

    /// <summary>Whether every merged mesh also gets a mesh collider.</summary>
    public bool addCollider;

    /// <summary>The objects made for the merged meshes, in group order.</summary>
    [NotCloned]
    public List<GameObject> combined = new();

    // The same city makes the same merged meshes every time it is built: a rebuild (the restart after "Again") takes
    // them from here rather than merging again, and the window keeps their copies on the GPU. Keyed by the merged
    // mesh's name and its first source mesh; the whole list of sources and placements must match.
    private static readonly Dictionary<(string Name, Mesh First), List<(CombineInstance[] Parts, Mesh Mesh)>> Merged = new();

    static CombineMesh()
    {
        Engine.Resetting += Merged.Clear;
    }

    /// <summary>
    /// Merges the meshes this component will merge when its scene wakes, ahead of time (while the scene is built in
    /// the background), so that waking it only hands the merged meshes out. Changes nothing in the scene.
    /// Returns the merged meshes.
    /// </summary>
    public List<Mesh> PrepareMerge()
    {
        var keys = new List<(Material Material, bool CastShadows, bool ReceiveShadows)>();
        var groups = new List<List<(MeshRenderer Renderer, int SubMesh)>>();
        GroupRenderers(Drawing(GetComponentsInChildren<MeshRenderer>(true), asIfWoken: true), keys, groups, null);
        var meshes = new List<Mesh>();
        for (int g = 0; g < groups.Count; g++)
        {
            if (!Alone(groups[g]))
            {
                meshes.Add(MergedMesh(keys[g].Material, Parts(groups[g], null)));
            }
        }

        return meshes;
    }

    protected override void Awake()
    {
        renderers = Drawing(GetComponentsInChildren<MeshRenderer>(false), asIfWoken: false);
        var keys = new List<(Material Material, bool CastShadows, bool ReceiveShadows)>();
        var groups = new List<List<(MeshRenderer Renderer, int SubMesh)>>();
        GroupRenderers(renderers, keys, groups, materialMap);
        var merged = new HashSet<MeshRenderer>();
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (Alone(group))
            {
                continue;
            }

            Merge(keys[g], group);
            foreach (var entry in group)
            {
                merged.Add(entry.Renderer);
            }
        }

        foreach (var source in merged)
        {
            SwitchOff(source);
        }
    }

    /// <summary>
    /// The renderers with a mesh that draw: enabled, on an active object, or with <paramref name="asIfWoken"/> on an
    /// object that will be active once its scene is loaded (every object up to the root active itself).
    /// </summary>
    private static MeshRenderer[] Drawing(MeshRenderer[] found, bool asIfWoken)
    {
        var drawing = new List<MeshRenderer>(found.Length);
        foreach (var r in found)
        {
            if (r.enabled && r.meshFilter?.sharedMesh is { vertexCount: > 0 } && (!asIfWoken || ActiveUpToRoot(r.transform)))
            {
                drawing.Add(r);
            }
        }

        return drawing.ToArray();
    }

    private static bool ActiveUpToRoot(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Alone(List<(MeshRenderer Renderer, int SubMesh)> group) => group.Count == 1 && group[0].Renderer.sharedMaterials.Length <= 1;

    private static void GroupRenderers(
        MeshRenderer[] drawing,
        List<(Material Material, bool CastShadows, bool ReceiveShadows)> keys,
        List<List<(MeshRenderer Renderer, int SubMesh)>> groups,
        Dictionary<Material, List<MeshRenderer>>? materialMap)
    {
        var lookup = new Dictionary<(Material, bool, bool), int>();
        foreach (var r in drawing)
        {
            var mesh = r.meshFilter!.sharedMesh!;
            var materials = r.sharedMaterials;
            int parts = Math.Min(Math.Max(1, mesh.subMeshCount), materials.Length);
            for (int s = 0; s < parts; s++)
            {
                var material = materials[s];
                var key = (material, r.castShadows, r.receiveShadows);
                if (!lookup.TryGetValue(key, out int index))
                {
                    index = groups.Count;
                    lookup.Add(key, index);
                    keys.Add(key);
                    groups.Add(new List<(MeshRenderer, int)>());
                }

                groups[index].Add((r, s));
                if (materialMap is null)
                {
                    continue;
                }

                if (!materialMap.TryGetValue(material, out var list))
                {
                    list = new List<MeshRenderer>();
                    materialMap.Add(material, list);
                }

                if (!list.Contains(r))
                {
                    list.Add(r);
                }
            }
        }
    }

    /// <summary>The sources of one merged mesh; each source renderer is one part, so that it can still be left out on its own.</summary>
    private static List<CombineInstance> Parts(List<(MeshRenderer Renderer, int SubMesh)> group, Dictionary<MeshRenderer, int>? partOf)
    {
        partOf ??= new Dictionary<MeshRenderer, int>();
        var parts = new List<CombineInstance>(group.Count);
        foreach (var entry in group)
        {
            if (!partOf.TryGetValue(entry.Renderer, out int part))
            {
                part = Math.Min(partOf.Count, MeshRenderer.MaxHiddenParts);
                partOf.Add(entry.Renderer, part);
            }

            var mesh = entry.Renderer.meshFilter!.sharedMesh!;
            parts.Add(new CombineInstance(mesh, entry.Renderer.transform.localToWorldMatrix, entry.SubMesh, part));
        }

        return parts;
    }

    /// <summary>The merged mesh of <paramref name="parts"/>: the one made before from the same sources, or a new one.</summary>
    private static Mesh MergedMesh(Material material, List<CombineInstance> parts)
    {
        string name = material.name + " (merged)";
        var key = (name, parts[0].mesh);
        if (!Merged.TryGetValue(key, out var known))
        {
            known = new List<(CombineInstance[] Parts, Mesh Mesh)>(1);
            Merged.Add(key, known);
        }

        foreach (var (sources, mesh) in known)
        {
            if (SameSources(sources, parts))
            {
                return mesh;
            }
        }

        // Indices are 32-bit: a merged city easily passes 65,535 vertices.
        var combinedMesh = new Mesh(name);
        combinedMesh.CombineMeshes(parts, mergeSubMeshes: true);
        known.Add((parts.ToArray(), combinedMesh));
        return combinedMesh;
    }

    // Field by field rather than through the record's generic equality, whose first use costs milliseconds.
    private static bool SameSources(CombineInstance[] known, List<CombineInstance> parts)
    {
        if (known.Length != parts.Count)
        {
            return false;
        }

        for (int i = 0; i < known.Length; i++)
        {
            var a = known[i];
            var b = parts[i];
            if (!ReferenceEquals(a.mesh, b.mesh) || a.transform != b.transform || a.subMeshIndex != b.subMeshIndex || a.part != b.part)
            {
                return false;
            }
        }

        return true;
    }

    private void Merge((Material Material, bool CastShadows, bool ReceiveShadows) key, List<(MeshRenderer Renderer, int SubMesh)> group)
    {
        var partOf = new Dictionary<MeshRenderer, int>();
        var material = key.Material;
        var combinedMesh = MergedMesh(material, Parts(group, partOf));

        // Made as a child so it joins this scene; then placed at the world identity, where the vertices already are.
        var holder = new GameObject(material.name, transform);
        holder.layer = gameObject.layer;
        holder.transform.position = Vector3.Zero;
        holder.transform.rotation = Quaternion.Identity;
        var scale = transform.lossyScale;
        holder.transform.localScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        holder.AddComponent<MeshFilter>().sharedMesh = combinedMesh;
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [material];
        renderer.castShadows = key.CastShadows;
        renderer.receiveShadows = key.ReceiveShadows;
        if (addCollider)
        {
            holder.AddComponent<MeshCollider>().sharedMesh = combinedMesh;
        }

        foreach (var (source, part) in partOf)
        {
            source.mergedInto = renderer;
            source.mergedPart = part < MeshRenderer.MaxHiddenParts ? part : -1;
        }

        combined.Add(holder);
    }

    /// <summary>
    /// A source stops drawing; one that is only a drawing (no children, nothing but its mesh) is deactivated too,
    /// while one that also carries a collider or other parts keeps them working.
    /// </summary>
    private static void SwitchOff(MeshRenderer source)
    {
        // Off as well as inactive: whatever activates the object again must not draw it twice.
        source.enabled = false;
        var obj = source.gameObject;
        bool drawingOnly = obj.transform.childCount == 0;
        if (drawingOnly)
        {
            foreach (var component in obj.GetComponents<Component>())
            {
                if (component is not Transform and not MeshFilter and not MeshRenderer)
                {
                    drawingOnly = false;
                    break;
                }
            }
        }

        if (drawingOnly)
        {
            obj.SetActive(false);
        }
    }
}
