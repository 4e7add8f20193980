using System.Diagnostics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly QueryGrid staticGrid = new();
    private readonly QueryGrid movingGrid = new();
    private bool staticGridDirty = true;
    private bool movingGridDirty = true;

    // Set by whatever moves bodies without forgetting their entries (a step): entries made before it are stale.
    private bool posesMovedSinceGridBuild = true;
    private int movingGridBuild;
    private int seenLayerChanges = -1;

    /// <summary>The grids as the colliders are now, layer changes made since the last step included.</summary>
    private void EnsureGridsCurrent()
    {
        if (seenLayerChanges != GameObject.LayerChanges)
        {
            seenLayerChanges = GameObject.LayerChanges;
            for (int i = 0; i < allColliders.Count; i++)
            {
                ref var record = ref records[i];
                int layer = allColliders[i].gameObject.layer;
                if (layer != record.gridLayer)
                {
                    record.gridLayer = layer;
                    staticGridDirty = true;
                    movingGridDirty = true;
                }
            }
        }

        EnsureGrids();
    }

    /// <summary>Rebuilds the query grids whose colliders changed or moved.</summary>
    private void EnsureGrids()
    {
        if (!staticGridDirty && !movingGridDirty)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        BuildGrids();
        Timings.GridBuilds += Stopwatch.GetTimestamp() - start;
    }

    private void BuildGrids()
    {
        if (staticGridDirty)
        {
            Timings.StaticGridBuilds++;
            staticGridDirty = false;
            staticGrid.Clear();
            for (int i = 0; i < staticColliders.Count; i++)
            {
                var c = staticColliders[i];
                if (records[c.recordIndex].movedSinceRegistration)
                {
                    continue;
                }

                for (int k = 0; k < c.shapes.Count; k++)
                {
                    staticGrid.Add(c.shapes[k], c);
                }
            }

            staticGrid.Build();
        }

        if (movingGridDirty)
        {
            Timings.MovingGridBuilds++;
            movingGridDirty = false;
            movingGrid.Clear();

            // Colliders joining or leaving between two steps rebuild the grid without anything having moved: an entry
            // made at the last build from the poses as they still are holds as well as a new one would.
            int lastBuild = movingGridBuild++;

            // While no object has changed layer since the layers were last looked at, each record knows its layer.
            bool layersKnown = seenLayerChanges == GameObject.LayerChanges;
            bool posesMoved = posesMovedSinceGridBuild;
            posesMovedSinceGridBuild = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                bool resting = !rb.body!.IsActive;
                var list = rb.colliders;
                for (int j = 0; j < list.Count; j++)
                {
                    var c = list[j];
                    ref var record = ref records[c.recordIndex];

                    // A collider's shapes stay as they were made while it is registered, so an entry once made tells it
                    // has one shape without a look at its shape list (in a crowd, a cache miss for every collider).
                    if (record.hasCachedEntry || c.shapes.Count == 1)
                    {
                        // A sleeping body has not moved since the last build: its entry still holds.
                        bool current = !posesMoved && record.hasCachedEntry && record.cachedBuild == lastBuild;
                        if (!record.hasCachedEntry)
                        {
                            record.cachedEntry = GridEntry.Of(c.shapes[0], c);
                            record.hasCachedEntry = true;
                            current = true;
                        }
                        else if (!resting && !current)
                        {
                            // The record is made anew whenever the collider's shapes are: the entry is of this shape.
                            record.cachedEntry.Place();
                            current = true;
                        }

                        // Only an entry known to match the poses now may be taken as made at this build.
                        if (current)
                        {
                            record.cachedBuild = movingGridBuild;
                        }

                        record.cachedEntry.layer = layersKnown ? record.gridLayer : c.gameObject.layer;
                        movingGrid.Add(in record.cachedEntry);
                        continue;
                    }

                    for (int k = 0; k < c.shapes.Count; k++)
                    {
                        movingGrid.Add(c.shapes[k], c);
                    }
                }
            }

            for (int i = 0; i < staticColliders.Count; i++)
            {
                var c = staticColliders[i];
                if (!records[c.recordIndex].movedSinceRegistration)
                {
                    continue;
                }

                for (int k = 0; k < c.shapes.Count; k++)
                {
                    movingGrid.Add(c.shapes[k], c);
                }
            }

            movingGrid.Build();
        }
    }

    private void GridsChanged(Collider c)
    {
        ref var record = ref records[c.recordIndex];
        if (record.ownBody is not null && !record.movedSinceRegistration)
        {
            staticGridDirty = true;
        }
        else
        {
            movingGridDirty = true;
        }
    }
}
