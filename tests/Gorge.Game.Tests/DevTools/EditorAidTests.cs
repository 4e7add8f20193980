/*
 * Exercises two editor aids on tiny scenes built in the headless host: FindItemEidter, which lists
 * the objects below a parent and swaps their materials by name, and Test, whose Test03 writes a
 * reach and a point into a material. The components are added inside a BuildScene callback and
 * kept in captured locals, and the tests then call the aids directly without stepping a frame.
 * OnTapFind comes before ChangeMaterial, because the swap works from the list the search leaves in
 * findTrans.
 */
using System.Numerics;
using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.DevTools;

public sealed class EditorAidTests
{
    private static GameObject Node(string name, Transform? parent = null) =>
        parent is null ? new GameObject(name) : new GameObject(name, parent);

    [Fact]
    public void FindAllTransListsEveryDescendantDepthFirstAndNothingForALeaf()
    {
        GameHost.Create();
        FindItemEidter? aid = null;
        Transform? root = null;
        Transform? leaf = null;
        GameHost.Current!.BuildScene("Aid", _ =>
        {
            root = Node("Root").transform;
            var a = Node("A", root).transform;
            Node("A1", a);
            // The inner call runs first, so A gets the children A1 and A1b, and A2 hangs under
            // A1b. Depth first this reads A, A1, A1b, A2, B; a breadth-first walk would put B
            // second.
            Node("A2", Node("A1b", a).transform);
            leaf = Node("B", root).transform;
            aid = Node("Aid").AddComponent<FindItemEidter>();
        });

        aid!.parent = root;
        aid.OnTapFind();
        Assert.Equal(["A", "A1", "A1b", "A2", "B"], aid.findTrans!.Select(t => t.name));

        // The same aid still holds five results here, so null shows that searching a leaf replaces
        // the old list. ChangeMaterial must then cope with a null list and return 0.
        aid.parent = leaf;
        aid.OnTapFind();
        Assert.Null(aid.findTrans);
        Assert.Equal(0, aid.ChangeMaterial());
    }

    [Fact]
    public void ChangeMaterialSwapsTheCityMaterialsByNameInTheTestOrder()
    {
        GameHost.Create();
        var replacements = Enumerable.Range(0, 6).Select(i => new Material("Replacement" + i)).ToList();

        // A replacement that is itself glass meets the last test too.
        replacements[0] = new Material("New_PolygonCity_Glass_Mat");
        FindItemEidter? aid = null;
        MeshRenderer? car = null;
        MeshRenderer? plain = null;
        GameHost.Current!.BuildScene("Aid", _ =>
        {
            var root = Node("City").transform;
            car = Node("Car", root).AddComponent<MeshRenderer>();
            // Slots two and three share the prefix PolygonCity_Mat_03_A yet must end on different
            // replacements, so the order of the name tests matters. The first four slots take
            // replacements 1 to 4, Road matches nothing and stays, and the glass slot ends on
            // index 5, not on the glass-named entry at index 0.
            car.sharedMaterials =
            [
                new Material("PolygonCity_Mat_02-car"),
                new Material("PolygonCity_Mat_03_A-1-car"),
                new Material("PolygonCity_Mat_03_A-car"),
                new Material("PolygonCity_Mat_04_A-car"),
                new Material("Road"),
                new Material("PolygonCity_Glass_Mat"),
            ];
            // Hung below the car and not the root, so the search has to go past the first level to
            // reach it.
            plain = Node("Lamp", car.transform).AddComponent<MeshRenderer>();
            plain.sharedMaterial = new Material("Lamp");
            aid = Node("Aid").AddComponent<FindItemEidter>();
            aid.parent = root;
            aid.materialsContianer = replacements;
        });

        aid!.OnTapFind();
        aid.ChangeMaterial();
        Assert.Equal(["Replacement1", "Replacement2", "Replacement3", "Replacement4", "Road", "Replacement5"], car!.sharedMaterials.Select(m => m.name));
        Assert.Equal("Lamp", plain!.sharedMaterial!.name);
    }

    [Fact]
    public void Test03DrawsTheMaterialTowardThePointWithTheDistanceAsReach()
    {
        GameHost.Create();
        Test? bench = null;
        GameHost.Current!.BuildScene("Bench", _ =>
        {
            bench = Node("Bench").AddComponent<Test>();
            bench.transform.position = new Vector3(1f, 0f, 0f);
            bench.pos = Node("Point").transform;
            // The offset from the bench at (1, 0, 0) is (3, 4, 0), whose length is the 5 expected
            // as reach. The point itself is stored unchanged, with w at 0.
            bench.pos.position = new Vector3(4f, 4f, 0f);
            bench.m1 = new Material("Swallow");
        });

        bench!.Test03();
        Assert.Equal(5f, bench.m1!.GetFloat(ComStringStatic.rangeName), 4);
        Assert.Equal(new Vector4(4f, 4f, 0f, 0f), bench.m1.GetVector(ComStringStatic.HolePosName));
    }
}
