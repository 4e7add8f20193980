/*
 * Checks how the car manager deals out parking points and how cars drive to them and stop for
 * obstacles. The manager tests build bare scenes of points and destination setters and watch
 * points move between the free list and the used list. The driving tests share the Street helper,
 * which turns the manager off so that only the test chooses a target. The last test checks the
 * real city. Scene objects are captured inside the BuildScene callback and used after it returns,
 * and game time passes only when a test steps the host.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.City;

public sealed class TrafficTests
{
    [Fact]
    public void PointsAreHandedOutOncePerCycleAndAllComeBackWhenNoneIsLeft()
    {
        var host = GameHost.Create();
        CarManager? manager = null;
        var points = new List<Transform>();
        host.BuildScene("Parking", _ =>
        {
            manager = new GameObject("CarManager").AddComponent<CarManager>();
            for (int i = 0; i < 3; i++)
            {
                var p = new GameObject("P" + i).transform;
                points.Add(p);
                manager.parkingPos.Add(p);
            }
        });

        // Three points and three calls empty the free list. The test does not care in which order
        // they come, only that they differ.
        var taken = new[] { manager!.CreatRandom()!, manager.CreatRandom()!, manager.CreatRandom()! };
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Empty(manager.parkingPos);

        // The fourth finds nothing free: everything is freed in hand-out order and the first one is taken again.
        var fourth = manager.CreatRandom();
        Assert.Same(taken[0], fourth);
        // With a, b and c handed out in that order, the fourth call puts all three back and takes
        // a again, which leaves b and c free and a used.
        Assert.Equal(new[] { taken[1], taken[2] }, manager.parkingPos.ToArray());
        Assert.Equal(new[] { taken[0] }, manager.usedParkingPos.ToArray());

        // Every point is always in exactly one of the two lists.
        Assert.Equal(points.OrderBy(p => p.name), manager.parkingPos.Concat(manager.usedParkingPos).OrderBy(p => p.name));
    }

    [Fact]
    public void ASceneWithoutPointsHandsOutNothingAndCarsKeepTheirDestination()
    {
        var host = GameHost.Create();
        CarManager? manager = null;
        DestinationSetter? setter = null;
        var home = new GameObject("Home");
        host.BuildScene("Empty", _ =>
        {
            manager = new GameObject("CarManager").AddComponent<CarManager>();
            var car = new GameObject("Car");
            car.AddComponent<NavAgent>();
            setter = car.AddComponent<DestinationSetter>();
            manager.carAim.Add(setter);
        });

        // Set after the scene is built, so this is the value that a manager round without points
        // has to leave alone.
        setter!.target = home.transform;
        // With both lists empty there is nothing to free either, so the result is null instead of
        // a recycled point.
        Assert.Null(manager!.CreatRandom());
        // A cycle is 10 seconds, going by the 15 second cycle and a half further down, so this
        // runs just past one whole round.
        host.StepSeconds(10.5f);
        Assert.Same(home.transform, setter.target);
    }

    /// <summary>
    /// Three seeds keep the result from hanging on one lucky sequence of random numbers.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void EachCycleFreesEveryPointThenSendsAboutHalfTheCarsToDifferentPoints(int seed)
    {
        var host = GameHost.Create(seed);
        CarManager? manager = null;
        host.BuildScene("Cycle", _ =>
        {
            manager = new GameObject("CarManager").AddComponent<CarManager>();
            // Five points for two cars: one round uses two at most, so the free list cannot run
            // out in the middle of a round.
            for (int i = 0; i < 5; i++)
            {
                manager.parkingPos.Add(new GameObject("P" + i).transform);
            }

            for (int i = 0; i < 2; i++)
            {
                var car = new GameObject("Car" + i);
                // The agent is switched off because this test reads targets only and its scene has
                // no navigation grid.
                car.AddComponent<NavAgent>().enabled = false;
                manager.carAim.Add(car.AddComponent<DestinationSetter>());
            }
        });

        // The loop looks at the lists before it steps, so the first round has to have happened by
        // now.
        host.Step();
        int sentTotal = 0;
        for (int cycle = 0; cycle < 12; cycle++)
        {
            // Each cycle hands out exactly the points the chosen cars were sent to, never one twice.
            var used = manager!.usedParkingPos;
            Assert.Equal(used.Count, used.Distinct().Count());
            Assert.Equal(5, manager.parkingPos.Count + used.Count);
            sentTotal += used.Count;
            // A car that is not chosen may still hold an older target. If Car0 kept P3 and Car1 is
            // sent to P3 now, both pass this filter while only one point is used, which is why
            // distinct targets are counted below.
            var targets = manager.carAim.Where(s => s.target is not null && used.Contains(s.target)).Select(s => s.target).ToList();
            Assert.Equal(used.Count, targets.Distinct().Count());
            // Stepping exactly one cycle makes each pass of the loop see one new round.
            host.StepSeconds(CarManager.CycleSeconds);
        }

        // A coin toss per car and cycle: 24 tosses, neither all heads nor all tails.
        Assert.InRange(sentTotal, 4, 20);
    }

    [Fact]
    public void ACarDrivesToItsPointAndStandsForAnEnemyItBumpsInto()
    {
        var street = new Street();
        var car = street.Car;
        var driver = car.GetComponent<CarBehaviourScript>()!;
        var body = car.GetComponent<Rigidbody>()!;
        // The body starts out kinematic and is released within the first four steps. The car is
        // sent off only after that.
        Assert.True(body.isKinematic);
        street.Host.Step(4);
        Assert.False(body.isKinematic);

        // First trip: the car reaches its point at driving speed.
        street.Manager.ExcuteGiveCarAim(car.GetComponent<DestinationSetter>()!);
        var target = car.GetComponent<DestinationSetter>()!.target!;
        Assert.Same(street.Far, target);
        // The trip is 30 units long, so ending within 1.5 units of the point after 8 seconds needs
        // an average of at least 3.6 units a second.
        street.Host.StepSeconds(8f);
        Assert.True(Flat(car.transform.position - target.position) < 1.5f, $"car at {car.transform.position}");
        Assert.False(driver.IsStopped);

        // Back the other way, with a soldier standing in the street: the bump stops the car beside it.
        car.GetComponent<DestinationSetter>()!.target = street.Near;
        var soldier = street.Enemy(new Vector3(0f, 0f, 10f));
        street.Host.StepSeconds(6f);
        Assert.True(driver.IsStopped);
        Assert.Equal(0f, car.GetComponent<NavAgent>()!.maxSpeed);
        var stoppedAt = car.transform.position;
        Assert.True(Flat(stoppedAt - soldier.transform.position) < CarBehaviourScript.StopRadius + 1f);
        street.Host.StepSeconds(2f);
        Assert.True(Flat(car.transform.position - stoppedAt) < 0.5f, "a stopped car stays put");

        // The soldier steps back: the bump ends with the soldier still near, so the car keeps standing.
        soldier.transform.position = new Vector3(0f, 0f, stoppedAt.Z - 4.5f);
        // The car is heading towards lower z, so this puts the soldier 4.5 units ahead of it.
        // Losing contact alone must not release the car.
        street.Host.StepSeconds(1f);
        Assert.True(driver.IsStopped);

        // Then it walks off without touching the car again: the car notices and drives on.
        soldier.transform.position = new Vector3(8f, 0f, -20f);
        // The 8 seconds cover both noticing that the way is clear and driving the rest of the way
        // to Near.
        street.Host.StepSeconds(8f);
        Assert.False(driver.IsStopped);
        Assert.True(Flat(car.transform.position - street.Near.position) < 1.5f, $"car at {car.transform.position}");
    }

    [Fact]
    public void ACarPassingNearTheCreatureWithoutTouchingAnythingDrivesOn()
    {
        var street = new Street();
        var car = street.Car;
        street.Host.Step(4);
        var creature = new GameObject("Creature") { layer = GameLayers.Player };
        // The car drives along x = 0 and the sphere reaches in only to x = 4, so the two come near
        // each other but never touch.
        creature.transform.position = new Vector3(4.5f, 0f, 10f);
        creature.AddComponent<SphereCollider>().radius = 0.5f;

        car.GetComponent<DestinationSetter>()!.target = street.Far;
        street.Host.StepSeconds(8f);
        Assert.False(car.GetComponent<CarBehaviourScript>()!.IsStopped);
        Assert.True(Flat(car.transform.position - street.Far.position) < 1.5f);
    }

    [Fact]
    public void TheMainSceneHasCarsOnTheirOwnLayerAndPointsOnTheStreets()
    {
        var host = GameHost.InCity();
        var manager = CarManager.Instance!;
        Assert.True(manager.carAim.Count >= 4);
        // More points than cars means that one round could send every car to a different point.
        Assert.True(manager.parkingPos.Count + manager.usedParkingPos.Count > manager.carAim.Count);
        var grid = NavigationSystem.Current.grid!;
        foreach (var p in manager.parkingPos.Concat(manager.usedParkingPos))
        {
            Assert.True(grid.IsWalkable(p.position), $"{p.name} at {p.position}");
        }

        foreach (var setter in manager.carAim)
        {
            Assert.Equal(GameLayers.Car, setter.gameObject.layer);
            Assert.NotNull(setter.GetComponent<CarBehaviourScript>());
            Assert.NotNull(setter.GetComponent<MeshRenderer>());
        }

        // Over a cycle and a half the traffic moves.
        var start = manager.carAim.Select(s => s.transform.position).ToList();
        host.StepSeconds(15f);
        // A coin decides which cars are sent, so the test asks for a single car that has moved
        // more than 3 units.
        int moved = manager.carAim.Where((s, i) => Flat(s.transform.position - start[i]) > 3f).Count();
        Assert.True(moved > 0);
    }

    /// <summary>
    /// Height is left out, so a car body resting above or below its point does not count as
    /// distance.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>A straight open street along z with a car at the south end and points at both ends.</summary>
    private sealed class Street
    {
        public Street()
        {
            Host = GameHost.Create();
            Host.BuildScene("Street", _ =>
            {
                // The grid has 20 by 50 cells of size 1 from (-10, -10), so it spans x up to 10
                // and z up to 40 and holds both ends of the street.
                NavigationSystem.Build(new Vector3(-10f, 0f, -10f), 1f, 20, 50, Array.Empty<ObstacleFootprint>(), 0.4f);
                Manager = new GameObject("CarManager").AddComponent<CarManager>();
                Near = new GameObject("Near").transform;
                Near.position = new Vector3(0f, 0f, 0f);
                Far = new GameObject("Far").transform;
                Far.position = new Vector3(0f, 0f, 30f);
                Manager.parkingPos.Add(Far);
                Car = TrafficContent.BuildCar(null, "Car", Vector3.Zero, Quaternion.Identity, Color.White, new Material("Car"));
            });

            // The manager's own round would move this car at random; the tests steer it.
            Manager!.enabled = false;
            // Both lists are cleared and Far is put back, whichever list it was in after the scene
            // was built. That leaves exactly one free point.
            Manager.parkingPos.Clear();
            Manager.usedParkingPos.Clear();
            Manager.parkingPos.Add(Far!);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Filled in by the BuildScene callback, which has run by the time the constructor goes on
        /// to use it.
        /// </summary>
        public CarManager Manager { get; private set; } = null!;

        public Transform Near { get; private set; } = null!;

        public Transform Far { get; private set; } = null!;

        public GameObject Car { get; private set; } = null!;

        /// <summary>
        /// Puts a collider on the enemy layer with no behaviour of its own, so it stands still
        /// until the test moves it. The box is 1.5 high with its centre at 0.75, so its bottom
        /// rests at the height of the given position.
        /// </summary>
        public GameObject Enemy(Vector3 at)
        {
            var enemy = new GameObject("Soldier") { layer = GameLayers.Enemy };
            enemy.transform.position = at;
            var box = enemy.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.75f, 0f);
            box.size = new Vector3(0.7f, 1.5f, 0.6f);
            return enemy;
        }
    }
}
