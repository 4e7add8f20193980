using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Pushes overlapping agents apart on the ground plane. Agents are binned into a spatial hash of square
/// buckets over the navigation area (positions outside it fall into the edge buckets), so each agent only
/// looks at its neighbours. Buffers grow with the largest crowd seen and are reused; a pass allocates
/// nothing. Main thread only.
/// </summary>
public sealed class CrowdSeparation
{
    private readonly Vector2 _min;
    private readonly float _bucketSize;
    private readonly int _columns;
    private readonly int _rows;

    // The agents of a pass sorted by bucket, each bucket's run from _runStart to _runEnd; a bucket's agents come
    // from the highest index down, the order the sums have always taken, so they stay the same to the last bit.
    private readonly int[] _runStart;
    private readonly int[] _runEnd;
    private readonly int[] _runStamp;
    private PackedAgent[] _packed = new PackedAgent[64];
    private int[] _bucket = new int[64];
    private int[] _touched = new int[64];
    private int _stamp;
    private bool _positionsFinite;

    /// <summary>A hash over the rectangle [min, max] of the ground plane with buckets of the given edge length.</summary>
    public CrowdSeparation(Vector2 min, Vector2 max, float bucketSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bucketSize);
        _min = min;
        _bucketSize = bucketSize;
        _columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / bucketSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / bucketSize));
        _runStart = new int[_columns * _rows];
        _runEnd = new int[_columns * _rows];
        _runStamp = new int[_columns * _rows];
    }

    /// <summary>A hash covering a navigation grid.</summary>
    public static CrowdSeparation ForGrid(NavGrid grid, float bucketSize)
    {
        var min = new Vector2(grid.origin.X, grid.origin.Z);
        return new CrowdSeparation(min, min + new Vector2(grid.width * grid.cellSize, grid.height * grid.cellSize), bucketSize);
    }

    /// <summary>
    /// For every agent i, writes into <paramref name="push"/>[i] (x, z; y is 0) how far it should move so
    /// that it no longer overlaps its neighbours: each overlapping pair is pushed apart along the line
    /// between them by <paramref name="strength"/> (0..1) of their overlap, shared by the inverse of their
    /// areas (equal bodies move half each; a car hardly yields to a soldier). Agents on the
    /// same spot are parted in a fixed direction chosen from their indices, so the result is repeatable.
    /// </summary>
    public void Resolve(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> radii, Span<Vector3> push, float strength)
    {
        Bin(positions, radii, push.Length, out float maxRadius, out bool radiiFit);
        Walk(positions, radii, push, Math.Clamp(strength, 0f, 1f), default, default, default, default, default, maxRadius, radiiFit, Walks.Push);
    }

    /// <summary>
    /// <see cref="Resolve"/> and then <see cref="FindBlockers"/> on the same positions, with the same results, in one
    /// walk over each agent's neighbours: a packed crowd's neighbours are found once instead of twice.
    /// </summary>
    internal void ResolveAndFindBlockers(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> radii, Span<Vector3> push, float strength, ReadOnlySpan<int> groups, ReadOnlySpan<float> remaining, ReadOnlySpan<bool> settled, Span<Vector2> away, Span<int> contacts)
    {
        Bin(positions, radii, push.Length, out float maxRadius, out bool radiiFit);
        strength = Math.Clamp(strength, 0f, 1f);
        if (_positionsFinite && radiiFit)
        {
            // The blockers' window holds the push's: a neighbour that pushes is within the push's window, so the
            // wider walk adds nothing to the push and meets its neighbours in the same order.
            Walk(positions, radii, push, strength, groups, remaining, settled, away, contacts, maxRadius, radiiFit, Walks.Push | Walks.Blockers);
            return;
        }

        // Without finite positions and radii the windows are whole squares, and the wider one would add neighbours
        // that fail no test: each walk keeps its own.
        Walk(positions, radii, push, strength, default, default, default, default, default, maxRadius, radiiFit, Walks.Push);
        Walk(positions, radii, default, 0f, groups, remaining, settled, away, contacts, maxRadius, radiiFit, Walks.Blockers);
    }

    /// <summary>
    /// After <see cref="Resolve"/> on the same positions: for every agent, counts in <paramref name="contacts"/>
    /// the <paramref name="settled"/> agents of its group (group below 0: none) that it touches (within 10%
    /// over the sum of radii) and that are closer to the goal by <paramref name="remaining"/>, and sums in
    /// <paramref name="away"/> the unit directions (x, z) from them to the agent. An agent with such contacts
    /// is queuing behind a crowd that has arrived.
    /// </summary>
    public void FindBlockers(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> radii, ReadOnlySpan<int> groups, ReadOnlySpan<float> remaining, ReadOnlySpan<bool> settled, Span<Vector2> away, Span<int> contacts)
    {
        int n = positions.Length;
        float maxRadius = 0f;
        bool radiiFit = true;
        for (int i = 0; i < n; i++)
        {
            maxRadius = MathF.Max(maxRadius, radii[i]);
            radiiFit &= radii[i] >= 0f;
        }

        Walk(positions, radii, default, 0f, groups, remaining, settled, away, contacts, maxRadius, radiiFit, Walks.Blockers);
    }

    // Sorts the agents into their buckets' runs and notes what the walks need of the crowd.
    private void Bin(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> radii, int pushLength, out float maxRadius, out bool radiiFit)
    {
        int n = positions.Length;
        if (radii.Length < n || pushLength < n)
        {
            throw new ArgumentException("Radii and push need one entry per position.");
        }

        EnsureCapacity(n);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_runStamp);
            _stamp = 1;
        }

        maxRadius = 0f;
        radiiFit = true;
        _positionsFinite = true;
        int touched = 0;
        for (int i = 0; i < n; i++)
        {
            maxRadius = MathF.Max(maxRadius, radii[i]);
            radiiFit &= radii[i] >= 0f;
            _positionsFinite &= float.IsFinite(positions[i].X) && float.IsFinite(positions[i].Z);
            int b = BucketOf(positions[i]);
            _bucket[i] = b;
            if (_runStamp[b] != _stamp)
            {
                _runStamp[b] = _stamp;
                _runEnd[b] = 0;
                _touched[touched++] = b;
            }

            _runEnd[b]++;
        }

        // Each bucket's run in turn, then the agents into their runs from the back.
        int running = 0;
        for (int k = 0; k < touched; k++)
        {
            int b = _touched[k];
            running += _runEnd[b];
            _runEnd[b] = running;
            _runStart[b] = running;
        }

        for (int i = 0; i < n; i++)
        {
            _packed[--_runStart[_bucket[i]]] = new PackedAgent(positions[i].X, positions[i].Z, radii[i], i);
        }
    }

    /// <summary>
    /// Walks each agent's neighbours in the binned crowd for the push (<see cref="Resolve"/>), the blockers
    /// (<see cref="FindBlockers"/>) or both. The push looks as far as the agent's radius and the largest, the blockers
    /// 10% further; walking both at once takes the blockers' window, which <see cref="ResolveAndFindBlockers"/> allows.
    /// </summary>
    private void Walk(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> radii, Span<Vector3> push, float strength, ReadOnlySpan<int> groups, ReadOnlySpan<float> remaining, ReadOnlySpan<bool> settled, Span<Vector2> away, Span<int> contacts, float maxRadius, bool radiiFit, Walks walks)
    {
        bool pushes = (walks & Walks.Push) != 0;
        bool blocks = (walks & Walks.Blockers) != 0;
        int n = positions.Length;
        int pushReach = Math.Max(1, (int)MathF.Ceiling(2f * maxRadius / _bucketSize));
        int blockReach = Math.Max(1, (int)MathF.Ceiling(2.2f * maxRadius / _bucketSize));
        for (int i = 0; i < n; i++)
        {
            int group = blocks ? groups[i] : -1;
            bool blocking = group >= 0;
            if (!pushes && !blocking)
            {
                contacts[i] = 0;
                away[i] = Vector2.Zero;
                continue;
            }

            var p = positions[i];
            float ri = radii[i];
            float ownRemaining = blocking ? remaining[i] : 0f;
            int x0, z0, x1, z1;
            if (blocking)
            {
                Window(i, p, (ri + maxRadius) * 1.1f, blockReach, radiiFit, out x0, out z0, out x1, out z1);
            }
            else
            {
                Window(i, p, ri + maxRadius, pushReach, radiiFit, out x0, out z0, out x1, out z1);
            }

            float sumX = 0f;
            float sumZ = 0f;
            int touching = 0;
            var awaySum = Vector2.Zero;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int b = (z * _columns) + x;
                    if (_runStamp[b] != _stamp)
                    {
                        continue;
                    }

                    int end = _runEnd[b];
                    for (int k = _runStart[b]; k < end; k++)
                    {
                        ref readonly var other = ref _packed[k];
                        int j = other.index;
                        if (j == i)
                        {
                            continue;
                        }

                        float dx = p.X - other.x;
                        float dz = p.Z - other.z;
                        if (blocking && groups[j] == group && settled[j] && !(remaining[j] >= ownRemaining))
                        {
                            AddBlocker(dx, dz, ri, other.radius, ref touching, ref awaySum);
                        }

                        if (pushes)
                        {
                            AddPush(i, j, dx, dz, ri, other.radius, strength, ref sumX, ref sumZ);
                        }
                    }
                }
            }

            if (pushes)
            {
                push[i] = new Vector3(sumX, 0f, sumZ);
            }

            if (blocks)
            {
                contacts[i] = touching;
                away[i] = awaySum;
            }
        }
    }

    // The push on agent i from neighbour j (dx, dz from j to i), when they overlap: each takes a share of the
    // overlap by the other's area, so the bigger body gives way less.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddPush(int i, int j, float dx, float dz, float ri, float rj, float strength, ref float sumX, ref float sumZ)
    {
        float reachSum = ri + rj;
        float d2 = (dx * dx) + (dz * dz);
        if (d2 >= reachSum * reachSum)
        {
            return;
        }

        float d = MathF.Sqrt(d2);
        if (d < 1e-5f)
        {
            SplitDirection(i, j, out dx, out dz);
            d = 1f;
        }

        float ri2 = ri * ri;
        float rj2 = rj * rj;
        float amount = (reachSum - MathF.Sqrt(d2)) * strength * (rj2 / (ri2 + rj2)) / d;
        sumX += dx * amount;
        sumZ += dz * amount;
    }

    // A blocker touching agent i (dx, dz from it to i) counts and turns i away from it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddBlocker(float dx, float dz, float ri, float rj, ref int touching, ref Vector2 awaySum)
    {
        float touch = (ri + rj) * 1.1f;
        float d2 = (dx * dx) + (dz * dz);
        if (d2 < touch * touch)
        {
            touching++;
            if (d2 > 1e-10f)
            {
                awaySum += new Vector2(dx, dz) / MathF.Sqrt(d2);
            }
        }
    }

    // Opposite unit directions for the two agents of a coincident pair.
    private static void SplitDirection(int i, int j, out float dx, out float dz)
    {
        int low = Math.Min(i, j);
        int high = Math.Max(i, j);
        float angle = ((low * 2.39996323f) + (high * 0.61803399f)) % (2f * MathF.PI);
        dx = MathF.Cos(angle);
        dz = MathF.Sin(angle);
        if (i == high)
        {
            dx = -dx;
            dz = -dz;
        }
    }

    private int BucketOf(Vector3 position) => (Row(position.Z) * _columns) + Column(position.X);

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _min.X) / _bucketSize), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _min.Y) / _bucketSize), 0, _rows - 1);

    /// <summary>
    /// The buckets around agent <paramref name="i"/> that can hold a neighbour nearer than <paramref name="within"/>
    /// (its radius plus the largest, so a soldier does not search as far as a tank): the square of
    /// <paramref name="reach"/> buckets around its own, cut down to the buckets that the disc of that distance
    /// (with a margin for rounding) touches. Neighbours come in the same order as from the whole square, so sums
    /// over them are the same to the last bit. A position that is not a number fails no distance test and a
    /// negative radius bounds nothing (<paramref name="radiiFit"/> false): such a crowd keeps the whole square.
    /// </summary>
    private void Window(int i, Vector3 p, float within, int reach, bool radiiFit, out int x0, out int z0, out int x1, out int z1)
    {
        int bx = _bucket[i] % _columns;
        int bz = _bucket[i] / _columns;
        x0 = Math.Max(0, bx - reach);
        z0 = Math.Max(0, bz - reach);
        x1 = Math.Min(_columns - 1, bx + reach);
        z1 = Math.Min(_rows - 1, bz + reach);
        float margin = (within * 1.01f) + 1e-4f;
        if (!_positionsFinite || !radiiFit || !float.IsFinite(margin))
        {
            return;
        }

        x0 = Math.Max(x0, Column(p.X - margin));
        z0 = Math.Max(z0, Row(p.Z - margin));
        x1 = Math.Min(x1, Column(p.X + margin));
        z1 = Math.Min(z1, Row(p.Z + margin));
    }

    private void EnsureCapacity(int n)
    {
        if (_packed.Length < n)
        {
            int size = Math.Max(n, _packed.Length * 2);
            _packed = new PackedAgent[size];
            _bucket = new int[size];
            _touched = new int[size];
        }
    }

    [Flags]
    private enum Walks
    {
        Push = 1,
        Blockers = 2,
    }

    /// <summary>What the pair tests read of a neighbour, side by side in its bucket's run.</summary>
    private readonly struct PackedAgent
    {
        public readonly float x;
        public readonly float z;
        public readonly float radius;
        public readonly int index;

        public PackedAgent(float x, float z, float radius, int index)
        {
            this.x = x;
            this.z = z;
            this.radius = radius;
            this.index = index;
        }
    }
}
