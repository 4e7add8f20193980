/*
 * Checks how CombineMesh replaces renderers that share a material with one merged mesh, and what
 * it leaves on the source objects. Each test assembles its scenery inside a GameHost build
 * callback, where Piece, Cube, TwoPartMesh and Grid supply the geometry, then reads the combiner's
 * results once BuildScene returns. The merge happens when the scene wakes, so pieces and combiner
 * settings have to be in place before the callback ends. The cases cover part numbering, large
 * indices, colliders, split materials, the built city and the reuse of merged meshes.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.City;

public sealed class CombineMeshTests
{
    [Fact]
    public void RenderersSharingAMaterialBecomeOneWorldSpaceMeshAndTheLoneOneIsLeftAlone()
    {
        var host = GameHost.Create();
        var m = new Material("M");
        var n = new Material("N");
        CombineMesh? combiner = null;
        var sources = new List<GameObject>();
        GameObject? lone = null;
        host.BuildScene("Merge", _ =>
        {
            var root = new GameObject("Scenery");
            // An offset root makes the test tell world-space vertices from root-local ones: a
            // merge that kept local coordinates would be 5 units off in X.
            root.transform.position = new Vector3(5f, 0f, 0f);
            for (int i = 0; i < 3; i++)
            {
                sources.Add(Piece(root.transform, "Cube" + i, new Vector3(i * 4f, 1f, 2f), Cube(), m));
            }

            lone = Piece(root.transform, "Odd", new Vector3(0f, 0f, -6f), Cube(), n);
            combiner = root.AddComponent<CombineMesh>();
        });

        // Material n has one renderer and so yields no merged object, which leaves a single entry.
        var merged = Assert.Single(combiner!.combined);
        Assert.Equal("M", merged.name);
        Assert.True(merged.activeInHierarchy);
        var mesh = merged.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(3 * Cube().vertexCount, mesh.vertexCount);
        Assert.Equal(1, mesh.subMeshCount);
        Assert.Same(m, merged.GetComponent<MeshRenderer>()!.sharedMaterial);

        // The vertices are in world space and the holder sits at the world identity, so the copy draws in place.
        Assert.Equal(Vector3.Zero, merged.transform.position);
        Assert.Equal(Vector3.One, merged.transform.lossyScale);
        // Sources are merged in child order, so the first cube's first vertex opens the merged
        // array and the third cube's last vertex closes it.
        var first = sources[0].transform.TransformPoint(Cube().vertices[0]);
        Assert.True(Vector3.Distance(first, mesh.vertices[0]) < 1e-4f);
        var lastSource = sources[2].transform.TransformPoint(Cube().vertices[^1]);
        Assert.True(Vector3.Distance(lastSource, mesh.vertices[^1]) < 1e-4f);

        // These cubes have no collider, so their whole objects are switched off and not just their
        // renderers.
        Assert.All(sources, s => Assert.False(s.activeSelf));
        Assert.True(lone!.activeSelf);
        Assert.True(lone.GetComponent<MeshRenderer>()!.enabled);
        // The map still lists the lone material, in the order the materials were met, although
        // nothing was merged for it.
        Assert.Equal(new[] { m, n }, combiner.materialMap.Keys.ToArray());
        Assert.Equal(3, combiner.materialMap[m].Count);

        // Only the merged mesh and the lone renderer still draw.
        host.Step();
        Assert.Equal(2, Drawing().Count);

        // Each source is its own part of the merged mesh, so one of them can be left out alone.
        int size = Cube().vertexCount;
        // One part number per vertex: size zeros, then size ones, then size twos.
        var expected = Enumerable.Range(0, 3).SelectMany(part => Enumerable.Repeat(part, size)).ToArray();
        Assert.Equal(expected, mesh.parts);
        var drawer = merged.GetComponent<MeshRenderer>()!;
        for (int i = 0; i < 3; i++)
        {
            var source = sources[i].GetComponent<MeshRenderer>()!;
            Assert.Same(drawer, source.mergedInto);
            Assert.Equal(i, source.mergedPart);
            Assert.False(source.enabled);
        }

        drawer.SetPartHidden(1, true);
        // Part i is bit i of the mask, so hiding part 1 sets binary 010.
        Assert.Equal(0b010u, drawer.hiddenParts);
        // An index equal to the limit is out of range and must leave the mask alone; a shift that
        // wrapped round would set a wrong bit and the zero check below would fail.
        drawer.SetPartHidden(MeshRenderer.MaxHiddenParts, true);
        drawer.SetPartHidden(1, false);
        Assert.Equal(0u, drawer.hiddenParts);
        Assert.Null(lone.GetComponent<MeshRenderer>()!.mergedInto);
    }

    [Fact]
    public void DefaultComponentsMadeBeforeTheCombinerAlreadySeeTheMergedSceneryInTheirCreation()
    {
        var host = GameHost.Create();
        var material = new Material("M");
        CombineMeshWitness? early = null;
        host.BuildScene("Order", _ =>
        {
            // The witness is created before the combiner, so creation order alone would wake it
            // first; it can see merged scenery only if the combiner's priority puts it ahead.
            early = new GameObject("Early").AddComponent<CombineMeshWitness>();
            var root = new GameObject("Scenery");
            Piece(root.transform, "A", Vector3.Zero, Cube(), material);
            Piece(root.transform, "B", Vector3.UnitX * 3f, Cube(), material);
            // The root is assigned before the callback ends because the witness reads it in Awake.
            early.root = root.transform;
            root.AddComponent<CombineMesh>();
        });

        // One active renderer named after the material and no active source means the merge was
        // complete when the witness woke.
        Assert.Equal(1, early!.mergedSeen);
        Assert.Equal(0, early.sourcesSeen);
    }

    [Fact]
    public void AMergedMeshPastSixtyFiveThousandVerticesKeepsItsFarIndices()
    {
        var host = GameHost.Create();
        var material = new Material("Big");
        // Four plates hold 68,644 vertices, already past 65,535, so the fifth lies wholly beyond
        // the 16-bit range; all five make 85,805.
        var grid = Grid(130, 130); // 131 x 131 = 17,161 vertices each
        CombineMesh? combiner = null;
        host.BuildScene("Big", _ =>
        {
            var root = new GameObject("Scenery");
            for (int i = 0; i < 5; i++)
            {
                Piece(root.transform, "Plate" + i, new Vector3(0f, i * 0.1f, 0f), grid, material);
            }

            combiner = root.AddComponent<CombineMesh>();
        });

        var mesh = Assert.Single(combiner!.combined).GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(5 * grid.vertexCount, mesh.vertexCount);
        Assert.True(mesh.vertexCount > 65535);
        var indices = mesh.GetTriangles(0);
        Assert.Equal(5 * grid.triangles.Length, indices.Length);
        // The highest index must be 85,804; indices cut to 16 bits could not exceed 65,535.
        Assert.Equal(mesh.vertexCount - 1, indices.Max());

        // The last plate's triangles point at its own vertices, past the 16-bit range, not wrapped around.
        int lastStart = 4 * grid.vertexCount;
        int lastTriangle = indices.Length - 3;
        for (int k = 0; k < 3; k++)
        {
            // The grid's last triangle is 17,029, 17,159, 17,160; shifted by 68,644 it becomes
            // 85,673, 85,803, 85,804.
            Assert.Equal(grid.triangles[grid.triangles.Length - 3 + k] + lastStart, indices[lastTriangle + k]);
        }

        // The fifth plate was placed at height 4 × 0.1, which confirms that the index reaches that
        // plate's vertices.
        Assert.Equal(0.4f, mesh.vertices[indices[lastTriangle]].Y, 4);
    }

    [Fact]
    public void ASourceWithAColliderKeepsItAndOnlyStopsDrawing()
    {
        var host = GameHost.Create();
        var material = new Material("City");
        GameObject? building = null;
        GameObject? tree = null;
        CombineMesh? combiner = null;
        host.BuildScene("Solid", _ =>
        {
            var root = new GameObject("Scenery");
            building = Piece(root.transform, "Building0", new Vector3(0f, 0f, 10f), Cube(), material);
            building.layer = GameLayers.Building;
            building.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
            tree = Piece(root.transform, "Tree", new Vector3(6f, 0f, 0f), Cube(), material);
            combiner = root.AddComponent<CombineMesh>();
            combiner.addCollider = false;
        });

        Assert.Single(combiner!.combined);
        // The building's object has to stay active or its collider would vanish with it, so only
        // its renderer is disabled; the tree has no collider and is switched off whole.
        Assert.True(building!.activeSelf);
        Assert.False(building.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(tree!.activeSelf);
        host.Step();
        // The ray runs from the origin along +Z and meets the box centred at z = 10 on its near
        // face at 9, well within the 50 units; the mask limits it to the building layer.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var hit, 50f, GameLayerMasks.Building));
        Assert.Same(building, hit.collider!.gameObject);
    }

    [Fact]
    public void ARendererWithTwoMaterialsIsSplitIntoBothGroupsAndTheCombinedMeshCanBeSolid()
    {
        var host = GameHost.Create();
        var walls = new Material("Walls");
        var roofs = new Material("Roofs");
        CombineMesh? combiner = null;
        host.BuildScene("Two", _ =>
        {
            var root = new GameObject("Scenery");
            var twoParts = TwoPartMesh();
            for (int i = 0; i < 2; i++)
            {
                var piece = Piece(root.transform, "House" + i, new Vector3(i * 5f, 0f, 0f), twoParts, walls);
                // Materials pair with submeshes by position: walls take the first triangle list
                // and roofs the second.
                piece.GetComponent<MeshRenderer>()!.sharedMaterials = [walls, roofs];
            }

            combiner = root.AddComponent<CombineMesh>();
            combiner.addCollider = true;
        });

        Assert.Equal(new[] { "Walls", "Roofs" }, combiner!.combined.Select(c => c.name).ToArray());
        var wallMesh = combiner.combined[0].GetComponent<MeshFilter>()!.sharedMesh!;
        var roofMesh = combiner.combined[1].GetComponent<MeshFilter>()!.sharedMesh!;
        // Each house gives two wall triangles and one roof triangle, so two houses make 12 wall
        // indices and 6 roof indices.
        Assert.Equal(2 * 6, wallMesh.triangles.Length);
        Assert.Equal(2 * 3, roofMesh.triangles.Length);
        // With addCollider set, the merged object collides with the very mesh it draws.
        Assert.Same(wallMesh, combiner.combined[0].GetComponent<MeshCollider>()!.sharedMesh);
    }

    [Fact]
    public void EachCityBlockDrawsAsOneMergedMeshAndKeepsItsSolidBuildingsEachAPartOfIt()
    {
        GameHost.InCity();
        var city = GameObject.Find("City")!.transform;
        int blocks = 0;
        foreach (Transform block in city)
        {
            var houses = block.Find(BuildingContent.BuildingGroup);
            // Children of the city without a building group are not blocks and are left out of the
            // count.
            if (houses is null)
            {
                continue;
            }

            blocks++;
            var combiner = houses.GetComponent<CombineMesh>()!;
            var buildings = houses.GetComponentsInChildren<HouseBehavior>();
            Assert.NotEmpty(buildings);
            if (combiner.renderers.Length == 1)
            {
                // A block of one building keeps its own renderer.
                Assert.Empty(combiner.combined);
                Assert.True(combiner.renderers[0].isActiveAndEnabled);
                continue;
            }

            var merged = Assert.Single(combiner.combined).GetComponent<MeshRenderer>()!;
            Assert.True(merged.isActiveAndEnabled);
            Assert.All(combiner.renderers, r => Assert.False(r.isActiveAndEnabled));
            Assert.All(combiner.renderers, r => Assert.Same(merged, r.mergedInto));
            // Part numbers must not repeat within a block, or hiding one building would hide
            // another with it.
            Assert.Equal(combiner.renderers.Length, combiner.renderers.Select(r => r.mergedPart).Distinct().Count());

            // Every building stays solid on its own object, and has its own stand-in beside the block's group.
            Assert.All(buildings, b =>
            {
                Assert.True(b.GetComponent<BoxCollider>()!.enabled && b.gameObject.activeInHierarchy);
                Assert.Equal(GameLayers.Building, b.gameObject.layer);
                Assert.Same(block.Find(BuildingContent.SubstituteGroup + "/" + b.name)!.gameObject, b.tempOb);
            });
        }

        // Guards against the loop passing because it found few or no blocks to check.
        Assert.True(blocks > 20);

        // The ground casts no shadow and stands alone in the scenery: it keeps its own renderer.
        var scenery = GameObject.Find("Static")!;
        Assert.True(scenery.transform.Find("Ground")!.GetComponent<MeshRenderer>()!.isActiveAndEnabled);
        // Fewer such renderers than blocks means that at least one block has no building drawing
        // under its own name.
        Assert.True(Drawing().Count(r => r.gameObject.name.StartsWith("Building", StringComparison.Ordinal)) < blocks);
    }

    [Fact]
    public void ARebuildTakesTheMergedMeshMadeBeforeAndAMergePreparedDuringTheBuildIsTheOneHandedOut()
    {
        var host = GameHost.Create();
        var m = new Material("M");
        // One cube instance serves all three builds, so the sources of the first two are identical
        // down to the mesh reference.
        var cube = Cube();
        CombineMesh? combiner = null;
        List<Mesh>? prepared = null;
        // Each call overwrites the captured combiner, so MergedMesh reads the latest build and a
        // result must be saved before the next one.
        void Scenery(Vector3 offset, bool prepare)
        {
            var root = new GameObject("Scenery");
            for (int i = 0; i < 3; i++)
            {
                Piece(root.transform, "Cube" + i, offset + new Vector3(i * 4f, 1f, 2f), cube, m);
            }

            combiner = root.AddComponent<CombineMesh>();
            if (prepare)
            {
                // Still being built: nothing is active yet, and preparing leaves the scene as it is.
                prepared = combiner.PrepareMerge();
                Assert.Empty(combiner.combined);
                Assert.True(root.transform.GetChild(0).gameObject.activeSelf);
            }
        }

        Mesh MergedMesh() => Assert.Single(combiner!.combined).GetComponent<MeshFilter>()!.sharedMesh!;

        host.BuildScene("First", _ => Scenery(Vector3.Zero, prepare: false));
        var first = MergedMesh();
        host.BuildScene("Again", _ => Scenery(Vector3.Zero, prepare: false));
        // Same pieces, material and positions give back the same mesh object, not an equal copy.
        Assert.Same(first, MergedMesh());

        // Pieces placed elsewhere are other sources: merged anew, and ahead of the wake when prepared.
        host.BuildScene("Moved", _ => Scenery(new Vector3(0f, 0f, 10f), prepare: true));
        var moved = MergedMesh();
        Assert.NotSame(first, moved);
        // The wake must adopt the mesh prepared during the build instead of merging a second time.
        Assert.Same(Assert.Single(prepared!), moved);
        Assert.Equal(3 * cube.vertexCount, moved.vertexCount);
    }

    /// <summary>
    /// Filters the global renderer list down to those both enabled and on an active object, which
    /// is what the tests count as drawing.
    /// </summary>
    private static List<MeshRenderer> Drawing()
    {
        var list = new List<MeshRenderer>();
        foreach (var r in MeshRenderer.All)
        {
            if (r.isActiveAndEnabled)
            {
                list.Add(r);
            }
        }

        return list;
    }

    internal static GameObject Piece(Transform parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var ob = new GameObject(name, parent);
        // The position is set in world space after parenting, so an offset parent does not shift
        // the piece: under a root at x = 5, a piece placed at x = 4 stands at world x = 4.
        ob.transform.position = at;
        CityBuilder.Attach(ob, mesh, material);
        return ob;
    }

    /// <summary>
    /// Builds a new mesh on each call with the same vertices in the same order, so tests can
    /// compare against a fresh cube.
    /// </summary>
    internal static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2f, 2f, 2f), Color.White);
        return b.Build("Cube");
    }

    private static Mesh TwoPartMesh()
    {
        var mesh = new Mesh("TwoParts")
        {
            vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One, new Vector3(0f, 2f, 0f), new Vector3(1f, 2f, 0f), new Vector3(0f, 2f, 1f)],
        };
        // The first submesh uses vertices 0 to 3 and the second 4 to 6, so the parts share no
        // vertex and splitting them by material is unambiguous.
        mesh.SetTriangles(new[] { new[] { 0, 1, 2, 1, 3, 2 }, new[] { 4, 5, 6 } });
        return mesh;
    }

    /// <summary>
    /// Makes w by h cells, which need one more vertex than cells along each side.
    /// </summary>
    private static Mesh Grid(int w, int h)
    {
        var vertices = new Vector3[(w + 1) * (h + 1)];
        for (int z = 0; z <= h; z++)
        {
            for (int x = 0; x <= w; x++)
            {
                // Rows are stored one after another, so moving one step in z adds w + 1 to the
                // index.
                vertices[(z * (w + 1)) + x] = new Vector3(x * 0.1f, 0f, z * 0.1f);
            }
        }

        var triangles = new int[w * h * 6];
        int t = 0;
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                // The cell's lowest corner; with w = 130, cell 0 gives triangles 0, 131, 1 and 1,
                // 131, 132, which share the diagonal.
                int a = (z * (w + 1)) + x;
                triangles[t++] = a;
                triangles[t++] = a + w + 1;
                triangles[t++] = a + 1;
                triangles[t++] = a + 1;
                triangles[t++] = a + w + 1;
                triangles[t++] = a + w + 2;
            }
        }

        return new Mesh("Grid") { vertices = vertices, triangles = triangles };
    }
}
