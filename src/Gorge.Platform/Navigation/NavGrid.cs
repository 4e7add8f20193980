using System.Numerics;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Walkable cells over a rectangle of the ground plane (x/z, y up). Cell (x, z) covers
/// [origin.x + x*cellSize, +cellSize) by [origin.z + z*cellSize, +cellSize); its index is z*width + x.
/// A cell is blocked when an obstacle footprint overlaps it or comes within the agent radius of
/// its centre, so an agent standing on any walkable centre keeps that clearance.
/// Main thread only; queries allocate nothing.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly byte[] _steps;
    private readonly int[] _stepOffsets = new int[8];
    private int _stepsVersion = -1;

    /// <summary>A grid of <paramref name="width"/> x <paramref name="height"/> walkable cells whose corner (min x, min z) is <paramref name="origin"/>; origin.y is the ground height.</summary>
    public NavGrid(Vector3 origin, float cellSize, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.origin = origin;
        this.cellSize = cellSize;
        this.width = width;
        this.height = height;
        _walkable = new bool[width * height];
        _steps = new byte[width * height];
        Array.Fill(_walkable, true);
        for (int d = 0; d < 8; d++)
        {
            _stepOffsets[d] = (GridDirections.Dz[d] * width) + GridDirections.Dx[d];
        }
    }

    /// <summary>Corner of cell (0, 0); its y is the height at which ground agents walk.</summary>
    public Vector3 origin { get; }

    /// <summary>Edge length of a cell in world units.</summary>
    public float cellSize { get; }

    /// <summary>Cells along x.</summary>
    public int width { get; }

    /// <summary>Cells along z.</summary>
    public int height { get; }

    /// <summary>Number of cells.</summary>
    public int cellCount => _walkable.Length;

    /// <summary>Clearance kept from obstacles by the last <see cref="Rebuild(ReadOnlySpan{ObstacleFootprint}, float)"/>.</summary>
    public float agentRadius { get; private set; }

    /// <summary>Bumped on every change of walkability; paths and flow fields planned on an older version are out of date.</summary>
    public int version { get; private set; }

    /// <summary>Builds a grid and blocks the cells of the given obstacles.</summary>
    public static NavGrid Build(Vector3 origin, float cellSize, int width, int height, IReadOnlyList<ObstacleFootprint> obstacles, float agentRadius)
    {
        var grid = new NavGrid(origin, cellSize, width, height);
        grid.Rebuild(obstacles, agentRadius);
        return grid;
    }

    /// <summary>Makes every cell walkable again, then blocks the cells of <paramref name="obstacles"/> inflated by <paramref name="radius"/>.</summary>
    public void Rebuild(IReadOnlyList<ObstacleFootprint> obstacles, float radius)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        Array.Fill(_walkable, true);
        agentRadius = MathF.Max(0f, radius);
        for (int i = 0; i < obstacles.Count; i++)
        {
            BlockFootprint(obstacles[i]);
        }

        version++;
    }

    /// <inheritdoc cref="Rebuild(IReadOnlyList{ObstacleFootprint}, float)"/>
    public void Rebuild(ReadOnlySpan<ObstacleFootprint> obstacles, float radius)
    {
        Array.Fill(_walkable, true);
        agentRadius = MathF.Max(0f, radius);
        foreach (var obstacle in obstacles)
        {
            BlockFootprint(obstacle);
        }

        version++;
    }

    /// <summary>Blocks the cells of one more obstacle, inflated by the current <see cref="agentRadius"/>.</summary>
    public void AddObstacle(in ObstacleFootprint obstacle)
    {
        BlockFootprint(obstacle);
        version++;
    }

    /// <summary>Sets one cell's walkability by hand.</summary>
    public void SetWalkable(int x, int z, bool walkable)
    {
        if (!InBounds(x, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {width}x{height} grid.");
        }

        ref bool cell = ref _walkable[(z * width) + x];
        if (cell != walkable)
        {
            cell = walkable;
            version++;
        }
    }

    public bool InBounds(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)height;

    /// <summary>True for a walkable cell inside the grid; false outside.</summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[(z * width) + x];

    /// <summary>True for a walkable cell index.</summary>
    public bool IsWalkable(int index) => (uint)index < (uint)_walkable.Length && _walkable[index];

    /// <summary>True when the world position lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 position)
    {
        WorldToCell(position, out int x, out int z);
        return IsWalkable(x, z);
    }

    public int Index(int x, int z) => (z * width) + x;

    /// <summary>
    /// Per cell, one bit per direction of <see cref="GridDirections"/> that may be stepped to (walkable, no
    /// corner cut). Recomputed lazily after the grid changed.
    /// </summary>
    internal byte[] StepMasks()
    {
        if (_stepsVersion != version)
        {
            for (int z = 0; z < height; z++)
            {
                for (int x = 0; x < width; x++)
                {
                    int index = (z * width) + x;
                    int mask = 0;
                    if (_walkable[index])
                    {
                        for (int d = 0; d < 8; d++)
                        {
                            if (GridDirections.CanStep(this, x, z, d))
                            {
                                mask |= 1 << d;
                            }
                        }
                    }

                    _steps[index] = (byte)mask;
                }
            }

            _stepsVersion = version;
        }

        return _steps;
    }

    /// <summary>Index offset of one step in each direction of <see cref="GridDirections"/>.</summary>
    internal ReadOnlySpan<int> StepOffsets => _stepOffsets;

    public void Coordinates(int index, out int x, out int z)
    {
        z = index / width;
        x = index - (z * width);
    }

    /// <summary>The cell under a world position (may be outside the grid; see <see cref="InBounds"/>).</summary>
    public void WorldToCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.X - origin.X) / cellSize);
        z = (int)MathF.Floor((position.Z - origin.Z) / cellSize);
    }

    /// <summary>The index of the cell under a position, or -1 outside the grid.</summary>
    public int CellIndexAt(Vector3 position)
    {
        WorldToCell(position, out int x, out int z);
        return InBounds(x, z) ? Index(x, z) : -1;
    }

    /// <summary>
    /// A number that changes exactly when a position moves into another cell; positions off the grid
    /// fall into a ring of border keys around it. Used to notice a target changing cell.
    /// </summary>
    internal int CellKey(Vector3 position)
    {
        WorldToCell(position, out int x, out int z);
        x = Math.Clamp(x, -1, width);
        z = Math.Clamp(z, -1, height);
        return ((z + 1) * (width + 2)) + x + 1;
    }

    /// <summary>World centre of a cell, at ground height.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(origin.X + ((x + 0.5f) * cellSize), origin.Y, origin.Z + ((z + 0.5f) * cellSize));

    public Vector3 CellCenter(int index)
    {
        Coordinates(index, out int x, out int z);
        return CellCenter(x, z);
    }

    /// <summary>
    /// The walkable cell whose centre is nearest to <paramref name="position"/>, searching outward up to
    /// <paramref name="maxRings"/> rings of cells around the cell under it (positions off the grid are first
    /// clamped onto its edge). Returns -1 when none is found.
    /// </summary>
    public int NearestWalkableCell(Vector3 position, int maxRings = 64)
    {
        WorldToCell(position, out int cx, out int cz);
        cx = Math.Clamp(cx, 0, width - 1);
        cz = Math.Clamp(cz, 0, height - 1);
        if (_walkable[Index(cx, cz)])
        {
            return Index(cx, cz);
        }

        int best = -1;
        float bestDistance = float.MaxValue;
        int lastRing = Math.Min(maxRings, Math.Max(width, height));
        for (int ring = 1; ring <= lastRing; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += step)
                {
                    int x = cx + dx;
                    int z = cz + dz;
                    if (!IsWalkable(x, z))
                    {
                        continue;
                    }

                    var c = CellCenter(x, z);
                    float d = ((c.X - position.X) * (c.X - position.X)) + ((c.Z - position.Z) * (c.Z - position.Z));
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = Index(x, z);
                    }
                }
            }

            // Every centre in the next ring is at least (ring + 0.5) cells away: past that, nothing can beat the best.
            if (best >= 0 && (ring + 0.5f) * cellSize >= MathF.Sqrt(bestDistance))
            {
                break;
            }
        }

        return best;
    }

    /// <summary>
    /// True when the straight segment from <paramref name="from"/> to <paramref name="to"/> (x/z) crosses
    /// only walkable cells. A segment through a cell corner needs both cells beside the corner free, so
    /// a line never slips between two diagonal blocks.
    /// </summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        float fx = (from.X - origin.X) / cellSize;
        float fz = (from.Z - origin.Z) / cellSize;
        float tx = (to.X - origin.X) / cellSize;
        float tz = (to.Z - origin.Z) / cellSize;
        int x = (int)MathF.Floor(fx);
        int z = (int)MathF.Floor(fz);
        int endX = (int)MathF.Floor(tx);
        int endZ = (int)MathF.Floor(tz);
        if (!IsWalkable(x, z) || !IsWalkable(endX, endZ))
        {
            return false;
        }

        float dx = tx - fx;
        float dz = tz - fz;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - fx) * tDeltaX : stepX < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - fz) * tDeltaZ : stepZ < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity;

        // Every step enters one neighbour cell; the count bounds the walk even with rounding.
        int steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        const float cornerEpsilon = 1e-5f;
        for (int i = 0; i < steps && (x != endX || z != endZ); i++)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) <= cornerEpsilon)
            {
                // Through a corner: both side cells and the diagonal must be free.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                i++;
            }
            else if (diff < 0)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (!IsWalkable(x, z))
            {
                return false;
            }
        }

        return true;
    }

    private void BlockFootprint(in ObstacleFootprint obstacle)
    {
        var reach = obstacle.BoundsHalfExtent + new Vector2(agentRadius + cellSize);
        int minX = Math.Max(0, (int)MathF.Floor((obstacle.center.X - reach.X - origin.X) / cellSize));
        int maxX = Math.Min(width - 1, (int)MathF.Floor((obstacle.center.X + reach.X - origin.X) / cellSize));
        int minZ = Math.Max(0, (int)MathF.Floor((obstacle.center.Y - reach.Y - origin.Z) / cellSize));
        int maxZ = Math.Min(height - 1, (int)MathF.Floor((obstacle.center.Y + reach.Y - origin.Z) / cellSize));
        for (int z = minZ; z <= maxZ; z++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int index = (z * width) + x;
                if (!_walkable[index])
                {
                    continue;
                }

                var min = new Vector2(origin.X + (x * cellSize), origin.Z + (z * cellSize));
                var max = min + new Vector2(cellSize);
                var centre = (min + max) * 0.5f;
                if (obstacle.DistanceTo(centre) <= agentRadius || obstacle.Overlaps(min, max))
                {
                    _walkable[index] = false;
                }
            }
        }
    }
}
