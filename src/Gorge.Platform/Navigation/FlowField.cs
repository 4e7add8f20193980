using System.Numerics;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Travel cost from every cell of a <see cref="NavGrid"/> to one target cell (Dijkstra over integer step costs, 8 neighbours,
/// no corner cutting), and for each cell the next cell on a shortest way there. One field serves every
/// agent heading for the same target; it is rebuilt by <see cref="Compute"/> only, which reuses its
/// buffers. Main thread only.
/// </summary>
public sealed class FlowField
{
    /// <summary>How many cells down the flow an agent looks for a point it can walk straight to.</summary>
    public const int LookAhead = 6;

    // 577/408 is within 3e-6 of the square root of 2.
    private const int StraightCost = 408;
    private const int DiagonalCost = 577;
    private const int BucketCount = DiagonalCost + 1;

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _next;

    // Working buffers of Compute only, nothing of the result: fields of one grid may share them.
    private readonly int[] _distance;
    private readonly int[] _bucketHead;
    private readonly int[] _nodeCell;
    private readonly int[] _nodeNext;

    public FlowField(NavGrid grid)
        : this(grid, null)
    {
    }

    /// <summary>
    /// A field that computes in the working buffers of <paramref name="sharesWorkWith"/> (a field of the same grid,
    /// computed on the same thread), so that many fields cost little more memory than their results.
    /// </summary>
    internal FlowField(NavGrid grid, FlowField? sharesWorkWith)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _cost = new float[grid.cellCount];
        _next = new int[grid.cellCount];
        targetCell = -1;
        if (sharesWorkWith is not null)
        {
            if (!ReferenceEquals(sharesWorkWith._grid, grid))
            {
                throw new ArgumentException("Flow fields share working buffers only on the same grid.", nameof(sharesWorkWith));
            }

            _distance = sharesWorkWith._distance;
            _bucketHead = sharesWorkWith._bucketHead;
            _nodeCell = sharesWorkWith._nodeCell;
            _nodeNext = sharesWorkWith._nodeNext;
            return;
        }

        _distance = new int[grid.cellCount];
        _bucketHead = new int[BucketCount];

        // Every cell enters a bucket at most once per improvement, and it improves at most once per neighbour.
        _nodeCell = new int[(8 * grid.cellCount) + 1];
        _nodeNext = new int[(8 * grid.cellCount) + 1];
    }

    public NavGrid grid => _grid;

    /// <summary>The walkable cell the field leads to, or -1 before the first <see cref="Compute"/>.</summary>
    public int targetCell { get; private set; }

    /// <summary>The grid's <see cref="NavGrid.version"/> when the field was computed.</summary>
    public int gridVersion { get; private set; }

    /// <summary>How many times the field has been computed (each is a full pass over the grid).</summary>
    public int computeCount { get; private set; }

    /// <summary>Recomputes the whole field toward <paramref name="target"/> (a walkable cell index).</summary>
    public void Compute(int target)
    {
        if (!_grid.IsWalkable(target))
        {
            throw new ArgumentException($"Flow target cell {target} is not walkable.", nameof(target));
        }

        targetCell = target;
        gridVersion = _grid.version;
        computeCount++;
        Array.Fill(_next, -1);

        byte[] steps = _grid.StepMasks();
        ReadOnlySpan<int> offsets = _grid.StepOffsets;
        int[] distance = _distance;
        int[] head = _bucketHead;
        int[] nodeCell = _nodeCell;
        int[] nodeNext = _nodeNext;
        Array.Fill(distance, int.MaxValue);
        Array.Fill(head, -1);

        // Dial's algorithm: step costs are small integers, so a ring of buckets indexed by distance
        // replaces the heap. A cell may sit in several buckets; stale entries are skipped when popped.
        int pending = 1;
        distance[target] = 0;
        nodeCell[0] = target;
        nodeNext[0] = -1;
        head[0] = 0;
        int pool = 1;
        for (int current = 0; pending > 0; current++)
        {
            int bucket = current % BucketCount;
            while (head[bucket] >= 0)
            {
                int node = head[bucket];
                head[bucket] = nodeNext[node];
                pending--;
                int cell = nodeCell[node];
                if (distance[cell] != current)
                {
                    continue;
                }

                // Steps are symmetric, so walking out from the target finds the way back to it.
                uint mask = steps[cell];
                while (mask != 0)
                {
                    int d = BitOperations.TrailingZeroCount(mask);
                    mask &= mask - 1;
                    int neighbour = cell + offsets[d];
                    int cost = current + (d < 4 ? StraightCost : DiagonalCost);
                    if (cost < distance[neighbour])
                    {
                        distance[neighbour] = cost;
                        _next[neighbour] = cell;
                        int b = cost % BucketCount;
                        nodeCell[pool] = neighbour;
                        nodeNext[pool] = head[b];
                        head[b] = pool++;
                        pending++;
                    }
                }
            }
        }

        for (int i = 0; i < distance.Length; i++)
        {
            _cost[i] = distance[i] == int.MaxValue ? float.PositiveInfinity : distance[i] / (float)StraightCost;
        }
    }

    /// <summary>True when the target can be reached from the cell.</summary>
    public bool Reaches(int cell) => (uint)cell < (uint)_cost.Length && !float.IsPositiveInfinity(_cost[cell]);

    /// <summary>Travel cost to the target in cells (a diagonal step costs sqrt 2); infinity when unreachable.</summary>
    public float CostAt(int cell) => _cost[cell];

    /// <summary>The next cell toward the target; -1 at the target and on unreachable cells.</summary>
    public int NextCell(int cell) => _next[cell];

    /// <summary>Unit direction (x, z) from the cell toward the next one; zero at the target and where unreachable.</summary>
    public Vector2 DirectionAt(int cell)
    {
        int next = _next[cell];
        if (next < 0)
        {
            return Vector2.Zero;
        }

        _grid.Coordinates(cell, out int x, out int z);
        _grid.Coordinates(next, out int nx, out int nz);
        return Vector2.Normalize(new Vector2(nx - x, nz - z));
    }

    /// <summary>
    /// The point an agent at <paramref name="position"/> should walk straight toward: the target itself
    /// when it is in sight a few cells down the flow, else the farthest flow cell in sight within
    /// <see cref="LookAhead"/> cells. <paramref name="targetPosition"/> is the live position of the target
    /// (it may move inside its cell without a recompute). Returns false when the target cannot be reached
    /// from where the agent stands.
    /// </summary>
    public bool TrySteer(Vector3 position, Vector3 targetPosition, out Vector3 steerPoint, out bool targetInSight)
    {
        targetInSight = false;
        int cell = _grid.CellIndexAt(position);
        if (!Reaches(cell))
        {
            // Pushed off the walkable cells (or off the grid): go back onto the nearest one first.
            int back = _grid.NearestWalkableCell(position, 4);
            if (!Reaches(back))
            {
                steerPoint = position;
                return false;
            }

            steerPoint = _grid.CellCenter(back);
            return true;
        }

        var end = EndPoint(targetPosition);
        Span<int> chain = stackalloc int[LookAhead];
        int count = 0;
        for (int c = _next[cell]; c >= 0 && count < LookAhead; c = _next[c])
        {
            chain[count++] = c;
        }

        if (cell == targetCell || (count > 0 && chain[count - 1] == targetCell))
        {
            if (_grid.LineOfSight(position, end))
            {
                steerPoint = end;
                targetInSight = true;
                return true;
            }
        }

        for (int i = count - 1; i >= 0; i--)
        {
            var point = _grid.CellCenter(chain[i]);
            if (i == 0 || _grid.LineOfSight(position, point))
            {
                steerPoint = point;
                return true;
            }
        }

        steerPoint = end;
        targetInSight = true;
        return true;
    }

    /// <summary>Where agents following this field end up: the target's own position when it stands on the target cell, else that cell's centre.</summary>
    public Vector3 EndPoint(Vector3 targetPosition) =>
        _grid.CellIndexAt(targetPosition) == targetCell
            ? new Vector3(targetPosition.X, _grid.origin.Y, targetPosition.Z)
            : _grid.CellCenter(targetCell);
}
