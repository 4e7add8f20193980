using System.Numerics;
using Gorge.Platform.Navigation;

namespace Gorge.Platform.Tests.Navigation;

/// <summary>Small grids drawn as text: '#' is blocked, anything else walkable; line i is row z = i, unit cells from (0, 0).</summary>
internal static class GridMaps
{
    public static NavGrid FromAscii(params string[] rows)
    {
        var grid = new NavGrid(Vector3.Zero, 1f, rows[0].Length, rows.Length);
        for (int z = 0; z < rows.Length; z++)
        {
            for (int x = 0; x < rows[z].Length; x++)
            {
                if (rows[z][x] == '#')
                {
                    grid.SetWalkable(x, z, false);
                }
            }
        }

        return grid;
    }

    /// <summary>The first cell marked with <paramref name="mark"/>, as its world centre.</summary>
    public static Vector3 Find(string[] rows, char mark)
    {
        for (int z = 0; z < rows.Length; z++)
        {
            int x = rows[z].IndexOf(mark, StringComparison.Ordinal);
            if (x >= 0)
            {
                return new Vector3(x + 0.5f, 0f, z + 0.5f);
            }
        }

        throw new ArgumentException($"No '{mark}' on the map.");
    }

    /// <summary>True when every segment of the path stays on walkable cells.</summary>
    public static bool StaysOnWalkable(NavGrid grid, List<Vector3> path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            if (!grid.LineOfSight(path[i - 1], path[i]))
            {
                return false;
            }
        }

        return true;
    }

    public static float Length(List<Vector3> path)
    {
        float length = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            length += Vector3.Distance(path[i - 1], path[i]);
        }

        return length;
    }

    /// <summary>A seeded grid with about <paramref name="blockedShare"/> of its cells blocked at random.</summary>
    public static NavGrid Random(int seed, int width, int height, double blockedShare)
    {
        var random = new Random(seed);
        var grid = new NavGrid(Vector3.Zero, 1f, width, height);
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                if (random.NextDouble() < blockedShare)
                {
                    grid.SetWalkable(x, z, false);
                }
            }
        }

        return grid;
    }
}
