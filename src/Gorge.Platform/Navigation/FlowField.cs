using System.Numerics;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Travel cost from every cell of a <see cref="NavGrid"/> to one target cell (Dijkstra, 8 neighbours,
/// no corner cutting), and for each cell the next cell on a shortest way there. One field serves every
/// agent heading for the same target; it is rebuilt by <see cref="Compute"/> only, which reuses its
/// buffers. Main thread only.
/// </summary>
public sealed class FlowField
{
    /// <summary>How many cells down the flow an agent looks for a point it can walk straight to.</summary>
    public const int LookAhead = 6;

    private readonly NavGrid _grid;
    private readonly NodeHeap _heap;
    private readonly float[] _cost;
    private readonly int[] _next;

    public FlowField(NavGrid grid)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _heap = new NodeHeap(grid.cellCount);
        _cost = new float[grid.cellCount];
        _next = new int[grid.cellCount];
        targetCell = -1;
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
        Array.Fill(_cost, float.PositiveInfinity);
        Array.Fill(_next, -1);

        ReadOnlySpan<int> dxs = GridDirections.Dx;
        ReadOnlySpan<int> dzs = GridDirections.Dz;
        ReadOnlySpan<float> costs = GridDirections.Cost;
        int width = _grid.width;
        _heap.Clear();
        _cost[target] = 0f;
        _heap.PushOrDecrease(target, 0f);
        while (_heap.Count > 0)
        {
            int current = _heap.Pop();
            float c = _cost[current];
            _grid.Coordinates(current, out int cx, out int cz);
            for (int d = 0; d < 8; d++)
            {
                // Steps are symmetric, so walking out from the target finds the way back to it.
                if (!GridDirections.CanStep(_grid, cx, cz, d))
                {
                    continue;
                }

                int neighbour = ((cz + dzs[d]) * width) + cx + dxs[d];
                float cost = c + costs[d];
                if (cost < _cost[neighbour])
                {
                    _cost[neighbour] = cost;
                    _next[neighbour] = current;
                    _heap.PushOrDecrease(neighbour, cost);
                }
            }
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
