using System.Diagnostics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The grids as the colliders are now, layer changes made since the last step included.</summary>
    private void EnsureGridsCurrent()
    {
        if (seenLayerChanges != GameObject.LayerChanges)
        {
            seenLayerChanges = GameObject.LayerChanges;
            for (int i = 0; i < allColliders.Count; i++)
            {
                var c = allColliders[i];
                int layer = c.gameObject.layer;
                if (layer != c.gridLayer)
                {
                    c.gridLayer = layer;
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
            staticGridDirty = false;
            staticGrid.Clear();
            for (int i = 0; i < staticColliders.Count; i++)
            {
                var c = staticColliders[i];
                if (c.movedSinceRegistration)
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
            movingGridDirty = false;
            movingGrid.Clear();
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                bool resting = !rb.body!.IsActive;
                var list = rb.colliders;
                for (int j = 0; j < list.Count; j++)
                {
                    var c = list[j];
                    if (c.shapes.Count == 1)
                    {
                        // A sleeping body has not moved since the last build: its entry still holds.
                        if (!resting || !c.hasCachedEntry)
                        {
                            c.cachedEntry = GridEntry.Of(c.shapes[0], c);
                            c.hasCachedEntry = true;
                        }

                        c.cachedEntry.layer = c.gameObject.layer;
                        movingGrid.Add(in c.cachedEntry);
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
                if (!c.movedSinceRegistration)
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
        if (c.ownBody is not null && !c.movedSinceRegistration)
        {
            staticGridDirty = true;
        }
        else
        {
            movingGridDirty = true;
        }
    }
}
