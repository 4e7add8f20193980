using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.City;

public sealed class BuildingOcclusionTests
{
    [Fact]
    public void TheBuildingInTheWayIsSwappedAndTheNextOneTakesItsPlaceInTheSameFrame()
    {
        var city = new Block();
        city.Host.Step();
        city.AssertHidden(city.A);
        city.AssertShown(city.B);
        Assert.Equal(city.A.transform.position, city.A.tempOb!.transform.position);

        city.Target.position = new Vector3(10f, 0f, 0f);
        city.Host.Step();
        city.AssertShown(city.A);
        city.AssertHidden(city.B);
    }

    [Fact]
    public void ABuildingComesBackOneSecondAfterTheRayStopsMeetingIt()
    {
        var city = new Block();
        city.Host.Step();
        city.AssertHidden(city.A);

        city.Target.position = new Vector3(-20f, 0f, 20f);
        city.Host.StepSeconds(0.9f);
        city.AssertHidden(city.A);
        city.Host.StepSeconds(0.2f);
        city.AssertShown(city.A);
        city.AssertShown(city.B);
    }

    [Fact]
    public void TheRayRunsOnPastTheCreatureToTheBuildingJustBehindIt()
    {
        var city = new Block();

        // Nothing between the eye and the creature; A stands a unit and a half behind it.
        city.Target.position = new Vector3(0f, 8f, -8.5f);
        city.Host.Step();
        city.AssertHidden(city.A);
        city.AssertShown(city.B);
    }

    [Fact]
    public void ABuildingTheCameraBacksIntoStaysHiddenWhileTheRayHoldsItAndComesBackAfter()
    {
        var city = new Block();
        city.Target.position = new Vector3(-20f, 0f, 20f);
        city.Host.Step(3);
        city.AssertShown(city.A);

        // The eye touches the building's roof: the volume swaps it although the ray misses it.
        city.Eye.transform.position = new Vector3(0f, 11f, -6f);
        city.Host.Step(3);
        city.AssertHidden(city.A);

        // Back up and look through it: the ray now holds it, so leaving the volume keeps it hidden.
        city.Eye.transform.position = new Vector3(0f, 17f, -12f);
        city.Target.position = Vector3.Zero;
        city.Host.Step(3);
        city.AssertHidden(city.A);

        // The ray lets go: a second later it is back.
        city.Target.position = new Vector3(-20f, 0f, 20f);
        city.Host.StepSeconds(1.2f);
        city.AssertShown(city.A);
    }

    [Fact]
    public void TwoBuildingsInTheVolumeAtOnceEachComeBackWhenTheyLeaveIt()
    {
        var city = new Block();
        city.Target.position = new Vector3(-20f, 0f, 20f);
        city.Host.Step(3);

        // Between the two roofs, touching both.
        city.Eye.transform.position = new Vector3(2.5f, 10.6f, -6f);
        city.Host.Step(3);
        city.AssertHidden(city.A);
        city.AssertHidden(city.B);

        // Over B only: A comes back, B stays swapped.
        city.Eye.transform.position = new Vector3(7f, 10.6f, -6f);
        city.Host.Step(3);
        city.AssertShown(city.A);
        city.AssertHidden(city.B);

        city.Eye.transform.position = new Vector3(7f, 20f, -6f);
        city.Host.Step(3);
        city.AssertShown(city.B);
    }

    [Fact]
    public void InTheCityOnlyTheBuildingInBetweenStepsAsideAndItsBlockStillDrawsTheRest()
    {
        var host = GameHost.InCity();
        var view = BuildingInTheWay.Place();
        var tall = view.Building;
        Assert.NotNull(tall.tempOb);
        Assert.False(tall.tempOb!.activeSelf);
        Assert.True(tall.tempOb.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent);
        Assert.Equal(0u, view.Merged.hiddenParts);

        host.Step(2);
        Assert.True(tall.IsHidden);
        Assert.True(tall.tempOb.activeSelf);

        // Its own piece of the block's merged mesh goes, and only that; the neighbours draw on in the same call.
        int part = tall.GetComponent<MeshRenderer>()!.mergedPart;
        Assert.Equal(1u << part, view.Merged.hiddenParts);
        Assert.True(view.Merged.isActiveAndEnabled);
        Assert.All(view.Neighbours, n =>
        {
            Assert.False(n.IsHidden);
            Assert.False(n.tempOb!.activeSelf);
            Assert.False(view.Merged.IsPartHidden(n.GetComponent<MeshRenderer>()!.mergedPart));
        });

        // Its stand-in is its own shape, not the block's; its solid shape stays.
        Assert.Equal(tall.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount, tall.tempOb.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        Assert.True(view.Box.enabled && tall.gameObject.activeInHierarchy);

        // Out of the way again: the block is whole and the source renderer never draws twice.
        Camera.main!.GetComponent<OcclusionCulling>()!.Target!.position = new Vector3(0f, 0f, -200f);
        host.StepSeconds(1.2f);
        Assert.False(tall.IsHidden);
        Assert.Equal(0u, view.Merged.hiddenParts);
        Assert.False(tall.GetComponent<MeshRenderer>()!.enabled);
    }

    /// <summary>Two buildings south of the origin and the eye up and behind them, looking at a target.</summary>
    private sealed class Block
    {
        public Block()
        {
            Host = GameHost.Create();
            Host.BuildScene("Block", _ =>
            {
                var city = new GameObject("City").transform;
                var houses = new GameObject(BuildingContent.BuildingGroup, city).transform;
                var substitutes = new GameObject(BuildingContent.SubstituteGroup, city).transform;
                var glass = BuildingContent.SeeThroughMaterial();
                var material = new Material("City");
                A = Building(houses, substitutes, glass, material, "BuildingA", new Vector3(0f, 0f, -6f));
                B = Building(houses, substitutes, glass, material, "BuildingB", new Vector3(5f, 0f, -6f));
                Target = new GameObject("Creature").transform;
                Eye = new GameObject("Eye");
                Eye.transform.position = new Vector3(0f, 17f, -12f);
                BuildingContent.WatchFrom(Eye, Target);
            });
        }

        public HeadlessHost Host { get; }

        public HouseBehavior A { get; private set; } = null!;

        public HouseBehavior B { get; private set; } = null!;

        public Transform Target { get; private set; } = null!;

        public GameObject Eye { get; private set; } = null!;

        public void AssertHidden(HouseBehavior house)
        {
            Assert.True(house.IsHidden, house.name + " should be hidden");
            Assert.False(house.GetComponent<MeshRenderer>()!.enabled);
            Assert.True(house.tempOb!.activeSelf);
            Assert.False(house.transform.GetChild(0).gameObject.activeSelf);
            Assert.True(house.GetComponent<BoxCollider>()!.enabled && house.gameObject.activeInHierarchy);
        }

        public void AssertShown(HouseBehavior house)
        {
            Assert.False(house.IsHidden, house.name + " should be shown");
            Assert.True(house.GetComponent<MeshRenderer>()!.enabled);
            Assert.False(house.tempOb!.activeSelf);
            Assert.True(house.transform.GetChild(0).gameObject.activeSelf);
        }

        private static HouseBehavior Building(Transform houses, Transform substitutes, Material glass, Material material, string name, Vector3 at)
        {
            var building = new GameObject(name, houses) { layer = GameLayers.Building };
            building.transform.position = at;
            CityBuilder.Attach(building, CombineMeshTests.Cube(), material);
            var box = building.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 5f, 0f);
            box.size = new Vector3(6f, 10f, 2f);

            // A sign on the roof: a direct child goes away with the building.
            var sign = new GameObject("Sign", building.transform);
            sign.transform.localPosition = new Vector3(0f, 10.5f, 0f);
            CityBuilder.Attach(sign, CombineMeshTests.Cube(), material);
            return BuildingContent.MakeSwappable(building, substitutes, glass);
        }
    }
}
