using System.Numerics;
using System.Runtime.CompilerServices;
using Gorge.Platform.Raylib.Gpu;
using Gorge.Platform.Rendering;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>
/// The shadows of what stands still, kept from frame to frame. Most casters are buildings and trees that never move,
/// yet the light's box follows the camera and the map was drawn anew every frame. Casters that have not moved for a
/// while are drawn once into a larger map on the same texel grid around the box; each frame the box's part of it is
/// copied into the frame's map and only the moving casters are drawn over it. The larger map is drawn again when the
/// box leaves it, its grid or depth range changes, or the set of still casters in it changes (one starts to move or
/// to be drawn in, one settles, one comes or goes).
/// </summary>
internal sealed class StaticShadowCache : IDisposable
{
    /// <summary>Frames a caster must keep its place before it counts as still.</summary>
    public const int SettleFrames = 30;

    private const int ForgetAfterFrames = 600;

    private const int UsualCasters = 1024;

    private readonly Dictionary<MeshRenderer, Placement> placements = new(UsualCasters, ReferenceEqualityComparer.Instance);

    // As many as the placements have room for: a city let go at once (after "Again") empties them without growing this.
    private readonly List<MeshRenderer> forgotten = new(UsualCasters);
    private readonly HashSet<Entry> cached = new(512, SameCaster.Instance);
    private readonly List<Entry> current = new(512);
    private ShadowBox cachedBox;
    private long cachedX, cachedY;
    private bool valid;
    private int frame;

    /// <summary>Set when the driver could not make the larger map: every caster is then drawn every frame again.</summary>
    public bool Broken { get; private set; }

    /// <summary>Still casters met this frame in the cache's box.</summary>
    public int StillCasters => current.Count;

    /// <summary>The map of the still casters; null until first drawn.</summary>
    public ShadowMap? Map { get; private set; }

    private ShadowMap? previousMap;

    /// <summary>Texels the larger map reaches past the frame's box on each side: the box may drift that far before it is drawn again.</summary>
    public static int Margin(int mapSize) => mapSize / 8;

    // Whether the casters met for the first time in the coming frame have stood where they are since their scene was
    // built: true for the first frame drawn, and for the first after a scene arrives.
    private bool sceneArrived = true;
    private bool newcomersStill;

    /// <summary>
    /// Says that a scene has just arrived. The casters first met in the next frame drawn stood where they are since its
    /// build: those still in place a frame later count as still from then on, so a new city's buildings go into the
    /// cache in its second frame instead of all being drawn every frame of its first half second. Its soldiers and
    /// vehicles, which set off at once, stay moving casters and cost the cache no second drawing.
    /// </summary>
    public void SceneArrived() => sceneArrived = true;

    /// <summary>Starts a frame: the still casters met in it are gathered anew.</summary>
    public void BeginFrame()
    {
        frame++;
        current.Clear();
        newcomersStill = sceneArrived;
        sceneArrived = false;
        if (frame % ForgetAfterFrames != 0) return;

        // Renderers not met for a while (destroyed with their scene, or far away) are let go.
        foreach (var (renderer, placement) in placements)
        {
            if (frame - placement.Seen > ForgetAfterFrames) forgotten.Add(renderer);
        }

        foreach (var renderer in forgotten) placements.Remove(renderer);
        forgotten.Clear();
    }

    /// <summary>
    /// Notes where a caster is this frame and says whether it has been still long enough to be drawn from the cache.
    /// Casters being drawn in (<paramref name="pulled"/>) always move.
    /// </summary>
    public bool IsStill(MeshRenderer renderer, in Matrix4x4 world, bool pulled)
    {
        ref var placement = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(placements, renderer, out bool known);
        if (!known || pulled || placement.World != world)
        {
            placement.World = world;
            placement.Since = pulled ? frame + SettleFrames : !known && newcomersStill ? frame + 1 - SettleFrames : frame;
        }

        placement.Seen = frame;
        return frame - placement.Since >= SettleFrames;
    }

    /// <summary>Says what a still caster in the larger box draws into the cache: its mesh and which of its sub-meshes.</summary>
    public void Note(MeshRenderer renderer, GpuMesh mesh, uint subMeshes) => current.Add(new Entry(renderer, mesh, subMeshes));

    /// <summary>Whether the cached map holds exactly this frame's still casters, for this grid and around this centre.</summary>
    public bool Holds(in ShadowBox box, long centreX, long centreY, int mapSize)
    {
        if (!valid || Map is null || Map.Size != mapSize + (2 * Margin(mapSize))) return false;
        if (!box.SameGrid(cachedBox) || centreX != cachedX || centreY != cachedY) return false;
        if (current.Count != cached.Count) return false;

        // The renderers' order changes as others come and go: compare the sets. A renderer is noted once a frame,
        // so as many entries, all of them cached, are the same set.
        foreach (var entry in current)
        {
            if (!cached.Contains(entry)) return false;
        }

        return true;
    }

    /// <summary>The map to draw this frame's still casters into, sized for <paramref name="mapSize"/>; it then holds them.</summary>
    public ShadowMap Redraw(in ShadowBox box, long centreX, long centreY, int mapSize)
    {
        int size = mapSize + (2 * Margin(mapSize));
        if (Map is null || Map.Size != size)
        {
            Map = ShadowMap.Resized(Map, ref previousMap, size);
        }

        cachedBox = box;
        cachedX = centreX;
        cachedY = centreY;
        cached.Clear();
        foreach (var entry in current) cached.Add(entry);
        valid = Map.Valid;
        Broken = !Map.Valid;
        return Map;
    }

    /// <summary>Forgets the cached map, so the next frame draws it again.</summary>
    public void Invalidate() => valid = false;

    public void Dispose()
    {
        Map?.Dispose();
        Map = null;
        previousMap?.Dispose();
        previousMap = null;
        placements.Clear();
    }

    private struct Placement
    {
        public Matrix4x4 World;
        public int Since;
        public int Seen;
    }

    private readonly record struct Entry(MeshRenderer Renderer, GpuMesh Mesh, uint SubMeshes)
    {
        // By reference: a renderer destroyed since is a different caster, not "equal to any destroyed one".
        public bool SameAs(in Entry other) => ReferenceEquals(Renderer, other.Renderer) && ReferenceEquals(Mesh, other.Mesh) && SubMeshes == other.SubMeshes;
    }

    private sealed class SameCaster : IEqualityComparer<Entry>
    {
        public static readonly SameCaster Instance = new();

        public bool Equals(Entry a, Entry b) => a.SameAs(b);

        public int GetHashCode(Entry entry) => RuntimeHelpers.GetHashCode(entry.Renderer);
    }
}
