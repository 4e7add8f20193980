/*
 * Answers the world's spatial questions: which colliders a sphere touches, and what a ray or a
 * moving sphere meets. Each query first calls Flush, so colliders enabled, disabled or edited
 * since the last one are counted, and only then reads a search structure. Sphere overlaps and
 * short rays walk the static and moving query grids with a visitor struct that gathers the answer;
 * longer rays, sphere casts and RaycastAll go to Jitter's dynamic tree. Tree casts hand their mask
 * and trigger choice to the filter through fields, and RaycastAll uses a shared candidate list, so
 * one query must end before the next begins.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Longest ray the grids answer, this length included: a ray of 16 goes through GridRaycast,
    /// one of 16.5 through the tree.
    /// </summary>
    private const float GridRayReach = 16f;

    /// <summary>
    /// Scratch list of RaycastAll, emptied before and after use so that no shape is held between
    /// queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new(128);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// What RayPreFilter tests against. Raycast and SphereCast must set both fields just before
    /// they cast, or the filter would apply the choices of an earlier query.
    /// </summary>
    private int rayMask;
    private bool rayHitsTriggers;
    /// <summary>
    /// Number of the latest sphere overlap. SphereVisitor writes it into a collider's record to
    /// tell that it was already reported, so old marks need no clearing: they simply differ from
    /// the new number.
    /// </summary>
    private int queryStamp;

    /// <summary>
    /// Fills results from the start and returns how many were written. They come in the order the
    /// grids are walked, not by distance, and whatever no longer fits is left out.
    /// </summary>
    internal int OverlapSphere(Vector3 centre, float radius, Collider[] results, int mask, bool hitTriggers)
    {
        Flush();
        // A radius of zero is allowed. NaN passes the first comparison and is caught by IsFinite.
        if (radius < 0f || !float.IsFinite(radius) || !Rigidbody.IsFinite(centre))
        {
            return 0;
        }

        // Has to follow Flush, which marks a grid dirty when a collider joins or leaves.
        EnsureGrids();
        var reach = new Vector3(radius);
        float r2 = radius * radius;
        var visitor = new SphereVisitor(results, records, ++queryStamp, mask, hitTriggers, centre, r2);
        // Set again for each grid, since the two are rebuilt separately and one may hold current
        // layers while the other does not.
        visitor.layersCurrent = staticGrid.LayersCurrent;
        staticGrid.Gather(centre - reach, centre + reach, mask, centre, r2, ref visitor);
        visitor.layersCurrent = movingGrid.LayersCurrent;
        // The same visitor goes on, so its count continues behind the static hits.
        movingGrid.Gather(centre - reach, centre + reach, mask, centre, r2, ref visitor);
        return visitor.count;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        Flush();
        hit = default;
        float length = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused too. A NaN direction
        // gets past this line and is caught by the finite check on dir.
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        // With a unit direction the lambda of the cast is a distance in world units: (0, 0, 5)
        // becomes (0, 0, 1), and a hit 3 units away reports 3.
        var dir = direction / length;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(dir))
        {
            return false;
        }

        if (maxDistance <= GridRayReach)
        {
            return GridRaycast(origin, dir, maxDistance, mask, hitTriggers, out hit);
        }

        rayMask = mask;
        rayHitsTriggers = hitTriggers;
        // An endless ray is given the largest finite length instead of infinity.
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, rayPre, rayPost, out var proxy, out var normal, out float lambda))
        {
            return false;
        }

        var owner = proxy is null ? null : OwnerOf(proxy);
        if (owner is null)
        {
            return false;
        }

        hit = new RaycastHit
        {
            collider = owner,
            distance = lambda,
            point = origin + (dir * lambda),
            normal = normal.ToV(),
        };
        return true;
    }

    /// <summary>
    /// A short ray through the query grids: only the cells and layers it crosses are looked at (a bullet's
    /// step against the creature's layer sees one or two shapes instead of walking the whole tree).
    /// </summary>
    private bool GridRaycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        // Layers are brought up to date first, because the grids pick entries by layer: a collider
        // filed under its old layer would be judged by the wrong mask bit.
        EnsureGridsCurrent();
        var end = origin + (dir * maxDistance);
        var min = Vector3.Min(origin, end);
        var max = Vector3.Max(origin, end);
        var visitor = new RayVisitor(origin.ToJ(), dir.ToJ(), maxDistance, mask, hitTriggers);
        visitor.layersCurrent = staticGrid.LayersCurrent;
        // A ray has no sphere to offer, so it passes a squared radius of -1, which no sphere
        // overlap can produce.
        staticGrid.Gather(min, max, mask, default, -1f, ref visitor);
        visitor.layersCurrent = movingGrid.LayersCurrent;
        // The visitor keeps the distance of its best static hit, so a moving shape has to be
        // nearer to replace it.
        movingGrid.Gather(min, max, mask, default, -1f, ref visitor);
        if (visitor.best is null)
        {
            return false;
        }

        hit = new RaycastHit
        {
            collider = visitor.best,
            distance = visitor.lambda,
            point = origin + (dir * visitor.lambda),
            normal = visitor.normal.ToV(),
        };
        return true;
    }

    /// <summary>
    /// Uses the tree at every length. Unlike OverlapSphere it refuses a radius of zero.
    /// </summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        Flush();
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }

        var dir = direction / length;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(dir))
        {
            return false;
        }

        rayMask = mask;
        rayHitsTriggers = hitTriggers;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, limit, sweepPre, sweepPost, out var proxy, out _, out var pointB, out _, out float lambda))
        {
            return false;
        }

        var owner = proxy is null ? null : OwnerOf(proxy);
        if (owner is null)
        {
            return false;
        }

        var point = pointB.ToV();
        // From the touched point to the sphere's centre at impact. A sphere of radius 1 going
        // along +x from 0 meets a wall at x = 5 with lambda 4: centre 4 minus point 5 gives the
        // normal (-1, 0, 0). When the two coincide there is nothing to normalize, and the reversed
        // direction serves.
        var away = origin + (dir * lambda) - point;
        hit = new RaycastHit
        {
            collider = owner,
            distance = lambda,
            point = point,
            normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : -dir,
        };
        return true;
    }

    /// <summary>
    /// Gives at most one hit per collider, sorted by distance, and returns their number. Once
    /// results is full, a collider not yet in it is passed over, while those already in it can
    /// still get a nearer hit.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, RaycastHit[] results)
    {
        Flush();
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return 0;
        }

        var dir = direction / length;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(dir))
        {
            return 0;
        }

        var o = origin.ToJ();
        var d = dir.ToJ();
        candidates.Clear();
        var sink = new ListSink(candidates);
        // The tree is not told the ray's length here, so shapes beyond maxDistance can come back
        // and are dropped in the loop.
        world.DynamicTree.Query(ref sink, in o, in d);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            var c = OwnerOf(proxy);
            if (c is null || !c.registered || (mask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !hitTriggers))
            {
                continue;
            }

            // The cast holds because OwnerOf returned an owner, which it does only for the two
            // collider shape kinds. A hit at distance zero is dropped; one at exactly maxDistance
            // counts.
            if (!((RigidBodyShape)proxy).RayCast(in o, in d, out var normal, out float lambda) || lambda <= 0f || lambda > maxDistance)
            {
                continue;
            }

            // A mesh answers per triangle: keep the nearest hit of each collider.
            int existing = -1;
            // Two triangles of one mesh hit at 7 and then 3 leave a single entry at 3.
            for (int k = 0; k < count; k++)
            {
                if (ReferenceEquals(results[k].collider, c))
                {
                    existing = k;
                    break;
                }
            }

            var found = new RaycastHit { collider = c, distance = lambda, point = origin + (dir * lambda), normal = normal.ToV() };
            if (existing >= 0)
            {
                if (lambda < results[existing].distance)
                {
                    results[existing] = found;
                }
            }
            else if (count < results.Length)
            {
                results[count++] = found;
            }
        }

        candidates.Clear();

        // Nearest first (insertion sort: hit lists are short).
        for (int i = 1; i < count; i++)
        {
            var item = results[i];
            int j = i - 1;
            // Strictly greater, so equal distances keep their order. Distances 5, 2, 3 become 2,
            // 5, 3 and then 2, 3, 5.
            while (j >= 0 && results[j].distance > item.distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }

        return count;
    }

    /// <summary>Pushes every moved transform into the simulation now (queries then see this frame's moves).</summary>
    internal void SyncTransforms()
    {
        // Comes first so that newly enabled bodies and colliders exist in the simulation before
        // transforms are pushed.
        Flush();
        PushTransforms(CurrentStep, syncOnly: true);
        movingGridDirty = true;
        // The dirty flag alone would not do: BuildGrids would take entries cached at the last
        // build as still current and not place awake bodies anew.
        posesMovedSinceGridBuild = true;
    }

    /// <summary>
    /// Reads the object's live layer, so tree casts do not depend on the layers noted in the
    /// records. Layer 3 is bit 8, which a mask of 12 contains.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        return c is not null && c.registered && (rayMask & (1 << c.gameObject.layer)) != 0 && (rayHitsTriggers || !c.isTrigger);
    }

    /// <summary>
    /// Lets the tree's query append to a list. The struct holds only the reference, so copies of it
    /// still fill the same list.
    /// </summary>
    private struct ListSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> list;

        public ListSink(List<IDynamicTreeProxy> list)
        {
            this.list = list;
        }

        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Takes the grid's sphere candidates through the exact test and the collider checks. The grids are rebuilt
    /// whenever a collider leaves, so every owner they hold is registered; a shape of a one-shape collider is
    /// met once a query; and while no object has changed layer since the grids were built, the grid's layer
    /// filter was the live one. The checks that remain touch the collider only where they can fail.
    /// </summary>
    private struct SphereVisitor : IGridVisitor
    {
        /// <summary>
        /// Both the number of hits so far and the next free index in results.
        /// </summary>
        public int count;

        /// <summary>Every entry of the grid being walked has its object's layer.</summary>
        public bool layersCurrent;

        private readonly Collider[] results;

        // A plain collider array (not a typed one passed as Collider[]) takes any collider: its stores need no
        // type check, and the check is what would reach into each found collider's object in a crowd.
        private readonly bool anyColliderFits;
        /// <summary>
        /// Taken when the visitor is made, which must be after Flush: registering a collider may
        /// replace the array with a larger one, and marks would then go to the old one.
        /// </summary>
        private readonly ColliderRecord[] records;
        private readonly int stamp;
        private readonly int mask;
        private readonly bool hitTriggers;
        private readonly Vector3 centre;
        private readonly float radiusSquared;
        private readonly float radius;

        public SphereVisitor(Collider[] results, ColliderRecord[] records, int stamp, int mask, bool hitTriggers, Vector3 centre, float radiusSquared)
        {
            this.results = results;
            // Compares the exact type, so an array of a derived collider type passed in gives
            // false and keeps the checked store.
            anyColliderFits = results.GetType() == typeof(Collider[]);
            this.records = records;
            this.stamp = stamp;
            this.mask = mask;
            this.hitTriggers = hitTriggers;
            layersCurrent = false;
            this.centre = centre;
            this.radiusSquared = radiusSquared;
            radius = MathF.Sqrt(radiusSquared);
            count = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Visit(in GridEntry entry)
        {
            // The length test also guards the unchecked store below, which has no bounds check of
            // its own.
            if (count >= results.Length || !entry.TouchesSphere(centre, radiusSquared, radius))
            {
                return;
            }

            var c = entry.owner;
            if ((!hitTriggers && c.isTrigger) || (!layersCurrent && (mask & (1 << c.gameObject.layer)) == 0))
            {
                return;
            }

            // A collider with several shapes can be met several times. In query 7 its first
            // touching shape writes 7 into the record, and the next one finds 7 there and stops.
            if (entry.sharedOwner)
            {
                ref int reported = ref records[c.recordIndex].queryStamp;
                if (reported == stamp)
                {
                    return;
                }

                reported = stamp;
            }

            if (anyColliderFits)
            {
                Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(results), count++) = c;
            }
            else
            {
                // The runtime checks this store and throws if the collider does not fit the
                // array's element type.
                results[count++] = c;
            }
        }
    }

    /// <summary>Keeps the nearest shape a ray enters, with the checks the tree's ray filter makes.</summary>
    private struct RayVisitor : IGridVisitor
    {
        public Collider? best;
        /// <summary>
        /// Starts as the ray's length and shrinks to the nearest hit, so it is a hit distance only
        /// once best is set.
        /// </summary>
        public float lambda;

        /// <summary>Every entry of the grid being walked has its object's layer.</summary>
        public bool layersCurrent;

        public JVector normal;
        private readonly JVector origin;
        private readonly JVector direction;
        private readonly int mask;
        private readonly bool hitTriggers;

        public RayVisitor(JVector origin, JVector direction, float maxDistance, int mask, bool hitTriggers)
        {
            this.origin = origin;
            this.direction = direction;
            this.mask = mask;
            this.hitTriggers = hitTriggers;
            layersCurrent = false;
            lambda = maxDistance;
            best = null;
            normal = default;
        }

        public void Visit(in GridEntry entry)
        {
            var c = entry.owner;
            if ((!hitTriggers && c.isTrigger) || (!layersCurrent && (mask & (1 << c.gameObject.layer)) == 0))
            {
                return;
            }

            // The first hit may lie exactly at the ray's end; later ones must be strictly nearer,
            // so ties keep the earlier shape. With length 10, a hit at 10 is taken, a second at 10
            // refused, and one at 4 replaces it. Several triangles of one mesh need no stamp, as
            // only the nearest survives.
            if (entry.shape.RayCast(in origin, in direction, out var n, out float at) && at > 0f && (at < lambda || (best is null && at <= lambda)))
            {
                lambda = at;
                normal = n;
                best = c;
            }
        }
    }

    /// <summary>
    /// Takes the shape of each entry it is handed, with no layer, trigger or distance check of its
    /// own, so a collider with several shapes can appear several times.
    /// </summary>
    private readonly struct ShapeCollector : IGridVisitor
    {
        private readonly List<RigidBodyShape> shapes;

        public ShapeCollector(List<RigidBodyShape> shapes)
        {
            this.shapes = shapes;
        }

        public void Visit(in GridEntry entry) => shapes.Add(entry.shape);
    }
}
