using System.Numerics;

namespace Gorge.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, no corner cutting, octile distance), with the result
/// pulled tight by line-of-sight checks so a path only bends at obstacle corners. All search buffers
/// are sized once for the grid and reused: a query allocates nothing but what the caller's list needs
/// to grow. Main thread only.
/// </summary>
public sealed class PathFinder
{
    // Slightly over-weights the heuristic so that among equal-cost paths the search runs straight at the goal.
    private const float TieBreak = 1.0001f;

    private readonly NavGrid _grid;
    private readonly NodeHeap _open;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _cells;
    private int _generation;

    public PathFinder(NavGrid grid)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        int n = grid.cellCount;
        _open = new NodeHeap(n);
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _cells = new int[n];
    }

    public NavGrid grid => _grid;

    /// <summary>Cells taken off the open list by the last search (a cost measure).</summary>
    public int lastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> (cleared first) with world points from <paramref name="start"/> to
    /// <paramref name="goal"/> at ground height; the first point is the start itself. Start and goal on
    /// blocked cells are moved to the nearest walkable cell. Returns true when the goal was reached;
    /// false when it cannot be (the path then ends at the reachable cell closest to the goal, or is
    /// empty when the start is off every walkable cell).
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path, bool smooth = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        int startCell = _grid.NearestWalkableCell(start);
        int goalCell = _grid.NearestWalkableCell(goal);
        if (startCell < 0 || goalCell < 0)
        {
            return false;
        }

        float groundY = _grid.origin.Y;
        if (smooth && _grid.LineOfSight(start, goal))
        {
            // In plain sight: the straight line is the shortest path, no search needed.
            lastExpanded = 0;
            path.Add(new Vector3(start.X, groundY, start.Z));
            path.Add(new Vector3(goal.X, groundY, goal.Z));
            return true;
        }

        bool complete = Search(startCell, goalCell, out int endCell);
        int count = CollectCells(endCell);

        var startPoint = new Vector3(start.X, groundY, start.Z);
        path.Add(startPoint);
        var anchor = startPoint;
        if (_grid.CellIndexAt(start) != startCell)
        {
            // Standing off the walkable cells: step onto the nearest one first.
            anchor = _grid.CellCenter(startCell);
            path.Add(anchor);
        }

        var endPoint = complete && _grid.CellIndexAt(goal) == goalCell
            ? new Vector3(goal.X, groundY, goal.Z)
            : _grid.CellCenter(endCell);

        if (smooth)
        {
            for (int k = 1; k < count - 1; k++)
            {
                var next = k + 1 == count - 1 ? endPoint : _grid.CellCenter(_cells[k + 1]);
                if (!_grid.LineOfSight(anchor, next))
                {
                    anchor = _grid.CellCenter(_cells[k]);
                    path.Add(anchor);
                }
            }
        }
        else
        {
            for (int k = 1; k < count - 1; k++)
            {
                path.Add(_grid.CellCenter(_cells[k]));
            }
        }

        if (count > 1 || Vector3.DistanceSquared(endPoint, path[^1]) > 1e-8f)
        {
            path.Add(endPoint);
        }

        return complete;
    }

    /// <summary>Searches from <paramref name="startCell"/> to <paramref name="goalCell"/>; on failure <paramref name="endCell"/> is the reached cell nearest the goal.</summary>
    private bool Search(int startCell, int goalCell, out int endCell)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }

        int gen = _generation;
        _grid.Coordinates(goalCell, out int gx, out int gz);
        _open.Clear();
        _seen[startCell] = gen;
        _g[startCell] = 0f;
        _parent[startCell] = -1;
        _open.PushOrDecrease(startCell, Heuristic(startCell, gx, gz) * TieBreak);

        int best = startCell;
        float bestH = float.MaxValue;
        int expanded = 0;
        byte[] steps = _grid.StepMasks();
        ReadOnlySpan<int> offsets = _grid.StepOffsets;
        ReadOnlySpan<float> costs = GridDirections.Cost;
        while (_open.Count > 0)
        {
            int current = _open.Pop();
            expanded++;
            if (current == goalCell)
            {
                lastExpanded = expanded;
                endCell = current;
                return true;
            }

            _closed[current] = gen;
            float h = Heuristic(current, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }

            float gCurrent = _g[current];
            uint mask = steps[current];
            while (mask != 0)
            {
                int d = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int neighbour = current + offsets[d];
                if (_closed[neighbour] == gen)
                {
                    continue;
                }

                float g = gCurrent + costs[d];
                if (_seen[neighbour] != gen || g < _g[neighbour])
                {
                    _seen[neighbour] = gen;
                    _g[neighbour] = g;
                    _parent[neighbour] = current;
                    _open.PushOrDecrease(neighbour, g + (Heuristic(neighbour, gx, gz) * TieBreak));
                }
            }
        }

        lastExpanded = expanded;
        endCell = best;
        return false;
    }

    /// <summary>Writes the cells from the start to <paramref name="endCell"/> into the cell buffer; returns their count.</summary>
    private int CollectCells(int endCell)
    {
        int count = 0;
        for (int c = endCell; c >= 0; c = _parent[c])
        {
            _cells[count++] = c;
        }

        Array.Reverse(_cells, 0, count);
        return count;
    }

    private float Heuristic(int cell, int gx, int gz)
    {
        _grid.Coordinates(cell, out int x, out int z);
        int dx = Math.Abs(x - gx);
        int dz = Math.Abs(z - gz);
        int min = Math.Min(dx, dz);
        return dx + dz + ((GridDirections.Diagonal - 2f) * min);
    }
}
