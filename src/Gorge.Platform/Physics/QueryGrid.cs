using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Gorge.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Gorge.Platform.Physics;

/// <summary>
/// A flat hash grid over the ground plane (x, z), holding the world boxes of collider shapes on every layer,
/// rebuilt in one pass when its contents change. Sphere and box queries visit only the cells they cover, each
/// once with all its layers side by side, which is several times cheaper than a tree walk for the small, many
/// queries of a crowd. Shapes too large for the cells (the ground, big buildings) sit in a short list every query
/// looks at. An entry keeps the layer its object had when the grid was built.
/// </summary>
internal sealed class QueryGrid
{
    private const float CellSize = 2f;
    private const float InverseCell = 1f / CellSize;
    private const int MaxCellsPerEntry = 64;
    private const int MinBuckets = 1 << 12;

    // The table grows with the shapes it holds so that a bucket keeps about one placement: a fixed table
    // would fill up with other cells' shapes as the crowd grows and every query would wade through them.
    // Per bucket, side by side: where its placements start, and the layers they are on. A query skips a bucket that
    // holds nothing of the layers it looks for without reading its placements. The bucket after the last holds the end.
    private int[] bucketRuns = new int[(MinBuckets + 1) * 2];
    private int[] bucketFill = new int[MinBuckets];
    private int bucketMask = MinBuckets - 1;
    private GridEntry[] entries = new GridEntry[256];
    private int[] entryStamp = new int[256];
    private GridPlacement[] placed = new GridPlacement[512];
    private int[] oversize = new int[16];
    private int[] byLayer = new int[256];

    // One longer than the entries: a query finds each entry at most once, and its walk writes one slot past what it keeps.
    private int[] found = new int[257];
    private readonly int[] layerStart = new int[33];
    private int entryCount;

    // Slots up to here may still hold entries of an earlier build.
    private int staleCount;
    private int oversizeCount;
    private int stamp;
    private int presentLayers;
    private int layerChangesAtBuild = -1;

    public int Count => entryCount;

    /// <summary>No object has changed layer since the last build: every entry's layer is its object's layer.</summary>
    public bool LayersCurrent => layerChangesAtBuild == GameObject.LayerChanges;

    /// <summary>
    /// Empties the grid for the next build. The entries' slots are overwritten by what is added next; the build lets go
    /// of whatever lies past the new count, so a crowd's entries are not wiped just to be written again.
    /// </summary>
    public void Clear()
    {
        staleCount = Math.Max(staleCount, entryCount);
        entryCount = 0;
        oversizeCount = 0;
    }

    public void Add(RigidBodyShape shape, Collider owner) => Add(GridEntry.Of(shape, owner));

    public void Add(in GridEntry entry)
    {
        if (entryCount == GridPlacement.MaxEntries)
        {
            throw new InvalidOperationException($"A query grid holds at most {GridPlacement.MaxEntries} shapes.");
        }

        if (entryCount == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
            Array.Resize(ref entryStamp, entries.Length);
            found = new int[entries.Length + 1];
        }

        entries[entryCount++] = entry;
    }

    /// <summary>Sorts the entries into their cells (two passes over the entries, no allocation once warm).</summary>
    public void Build()
    {
        if (staleCount > entryCount)
        {
            Array.Clear(entries, entryCount, staleCount - entryCount);
        }

        staleCount = entryCount;
        EnsureBuckets();
        Array.Clear(bucketFill);
        Array.Clear(bucketRuns);
        oversizeCount = 0;
        presentLayers = 0;
        int placements = 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            presentLayers |= 1 << e.layer;
            CellRange(e.min, e.max, out int x0, out int z0, out int x1, out int z1);
            long cells = ((long)(x1 - x0 + 1)) * (z1 - z0 + 1);
            if (cells > MaxCellsPerEntry)
            {
                e.oversize = true;
                if (oversizeCount == oversize.Length)
                {
                    Array.Resize(ref oversize, oversize.Length * 2);
                }

                oversize[oversizeCount++] = i;
                continue;
            }

            e.oversize = false;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int b = Bucket(x, z);
                    bucketFill[b]++;
                    bucketRuns[(2 * b) + 1] |= 1 << e.layer;
                    placements++;
                }
            }
        }

        // Room for twice what this build places: the first build (while the scene loads) then leaves space for the
        // colliders that come and go in play, and a few more placements later do not copy the table mid-game.
        if (placed.Length < placements)
        {
            placed = new GridPlacement[Math.Max(placements * 2, placed.Length * 2)];
        }

        int running = 0;
        for (int b = 0; b < bucketFill.Length; b++)
        {
            int count = bucketFill[b];
            bucketRuns[2 * b] = running;
            bucketFill[b] = running;
            running += count;
        }

        bucketRuns[2 * bucketFill.Length] = running;
        SortByLayer();
        // Layer by layer, so that a cell's placements lie in the order a walk of its layers one after another meets them.
        for (int k = 0; k < entryCount; k++)
        {
            int i = byLayer[k];
            ref var e = ref entries[i];
            if (e.oversize)
            {
                continue;
            }

            CellRange(e.min, e.max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    placed[bucketFill[Bucket(x, z)]++] = new GridPlacement(i, e.layer, e.min, e.max);
                }
            }
        }

        layerChangesAtBuild = GameObject.LayerChanges;
    }

    /// <summary>
    /// Hands <paramref name="visitor"/> every entry on the layers of <paramref name="layerMask"/> whose box
    /// overlaps the box min..max, each once. When <paramref name="sphereRadiusSquared"/> is not negative, entries whose box misses the sphere around
    /// <paramref name="sphereCentre"/> are left out too.
    /// </summary>
    public void Gather<TVisitor>(Vector3 min, Vector3 max, int layerMask, Vector3 sphereCentre, float sphereRadiusSquared, ref TVisitor visitor)
        where TVisitor : struct, IGridVisitor
    {
        int layers = layerMask & presentLayers;
        if (entryCount == 0 || layers == 0)
        {
            return;
        }

        int s = NextStamp();
        CellRange(min, max, out int x0, out int z0, out int x1, out int z1);
        long cellVisits = ((long)(x1 - x0 + 1)) * (z1 - z0 + 1) * BitOperations.PopCount((uint)layers);
        long listed = 0;
        for (int rest = layers; rest != 0; rest &= rest - 1)
        {
            int layer = BitOperations.TrailingZeroCount(rest);
            listed += layerStart[layer + 1] - layerStart[layer];
        }

        if (listed <= cellVisits)
        {
            // Few entries on the asked layers (the player's, say): looking at each is cheaper than the cells.
            for (int rest = layers; rest != 0; rest &= rest - 1)
            {
                int layer = BitOperations.TrailingZeroCount(rest);
                for (int k = layerStart[layer]; k < layerStart[layer + 1]; k++)
                {
                    Consider(byLayer[k], s, min, max, sphereCentre, sphereRadiusSquared, ref visitor);
                }
            }

            return;
        }

        for (int k = 0; k < oversizeCount; k++)
        {
            if ((layers & (1 << entries[oversize[k]].layer)) != 0)
            {
                Consider(oversize[k], s, min, max, sphereCentre, sphereRadiusSquared, ref visitor);
            }
        }

        // First the cells' boxes alone, one after another, then the exact tests of the few that pass: the
        // entries those tests read are then fetched together rather than one at a time between the boxes.
        // The walk takes no branch on what it reads: in a crowd about half the placements of a cell miss the
        // query's box, and a branch on each would be guessed wrong as often as right.
        var reach = GridPlacement.Reach(min, max);
        ref var placements = ref MemoryMarshal.GetArrayDataReference(placed);
        ref int stamps = ref MemoryMarshal.GetArrayDataReference(entryStamp);
        ref int foundAt = ref MemoryMarshal.GetArrayDataReference(found);
        int foundCount = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int b = Bucket(x, z);
                if ((bucketRuns[(2 * b) + 1] & layers) == 0)
                {
                    continue;
                }

                int end = bucketRuns[(2 * b) + 2];
                for (int k = bucketRuns[2 * b]; k < end; k++)
                {
                    ref var p = ref Unsafe.Add(ref placements, k);
                    int index = p.index;
                    ref int seen = ref Unsafe.Add(ref stamps, index);
                    int take = ((layers >> p.layer) & 1) & Unsafe.BitCast<bool, byte>(p.Overlaps(reach) & (seen != s));

                    // Always written, kept only when taken: the list has one slot more than there are entries.
                    Unsafe.Add(ref foundAt, foundCount) = index;
                    seen ^= (seen ^ s) & -take;
                    foundCount += take;
                }
            }
        }

        for (int k = 0; k < foundCount; k++)
        {
            Prefetch(ref entries[found[k]]);
        }

        for (int k = 0; k < foundCount; k++)
        {
            ref var e = ref entries[found[k]];
            if (TouchesMatchedOnGround(in e, min, max, sphereCentre, sphereRadiusSquared))
            {
                visitor.Visit(in e);
            }
        }
    }

    // Asks for the entry's first cache lines while the cells are still being walked: in a large crowd the entries
    // no longer stay in the cache, and the exact tests after the walk would otherwise wait for each in turn.
    private static unsafe void Prefetch(ref GridEntry entry)
    {
        if (Sse.IsSupported)
        {
            byte* at = (byte*)Unsafe.AsPointer(ref entry);
            Sse.Prefetch0(at);
            Sse.Prefetch0(at + 64);
        }
    }

    /// <summary>Sizes the bucket table to at least twice the entries (they mostly cover one to four cells).</summary>
    private void EnsureBuckets()
    {
        int wanted = MinBuckets;
        while (wanted < entryCount * 2 && wanted < (1 << 22))
        {
            wanted <<= 1;
        }

        if (wanted > bucketFill.Length)
        {
            bucketFill = new int[wanted];
            bucketRuns = new int[(wanted + 1) * 2];
            bucketMask = wanted - 1;
        }
    }

    /// <summary>Lists the entries layer by layer, for queries on sparse layers.</summary>
    private void SortByLayer()
    {
        if (byLayer.Length < entryCount)
        {
            byLayer = new int[Math.Max(entryCount, byLayer.Length * 2)];
        }

        Array.Clear(layerStart);
        for (int i = 0; i < entryCount; i++)
        {
            layerStart[entries[i].layer + 1]++;
        }

        for (int l = 1; l <= 32; l++)
        {
            layerStart[l] += layerStart[l - 1];
        }

        Span<int> fill = stackalloc int[32];
        layerStart.AsSpan(0, 32).CopyTo(fill);
        for (int i = 0; i < entryCount; i++)
        {
            byLayer[fill[entries[i].layer]++] = i;
        }
    }

    // The box tests come before the stamp: an entry that fails them in one cell fails them in all, so only
    // the boxes that pass need the once-per-query check.
    private void Consider<TVisitor>(int index, int s, Vector3 min, Vector3 max, Vector3 centre, float r2, ref TVisitor visitor)
        where TVisitor : struct, IGridVisitor
    {
        ref var e = ref entries[index];
        if (!Touches(in e, min, max, centre, r2) || entryStamp[index] == s)
        {
            return;
        }

        entryStamp[index] = s;
        visitor.Visit(in e);
    }

    /// <summary>Whether the entry's box overlaps the box min..max and (for a radius not negative) the sphere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touches(in GridEntry e, Vector3 min, Vector3 max, Vector3 centre, float r2)
    {
        if (e.max.X < min.X || e.min.X > max.X || e.max.Y < min.Y || e.min.Y > max.Y || e.max.Z < min.Z || e.min.Z > max.Z)
        {
            return false;
        }

        return !(r2 >= 0f && Vector3.DistanceSquared(Vector3.Clamp(centre, e.min, e.max), centre) > r2);
    }

    /// <summary>
    /// <see cref="Touches"/> for an entry whose box the cell walk has already found to overlap the query's on the
    /// ground plane: the height and the sphere are left, tested together without a branch between them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TouchesMatchedOnGround(in GridEntry e, Vector3 min, Vector3 max, Vector3 centre, float r2)
    {
        bool apart = (e.max.Y < min.Y) | (e.min.Y > max.Y)
            | ((r2 >= 0f) & (Vector3.DistanceSquared(Vector3.Clamp(centre, e.min, e.max), centre) > r2));
        return !apart;
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(entryStamp);
            stamp = 1;
        }

        return stamp;
    }

    private static void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Cell(max.X);
        z1 = Cell(max.Z);
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e7f, 1e7f) * InverseCell);

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & bucketMask;
}
