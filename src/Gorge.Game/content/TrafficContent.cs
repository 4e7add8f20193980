using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// The ambient traffic of the main scene: a handful of bright toy cars and the destination points on the streets
/// between the crossings that the traffic manager sends them to.
/// </summary>
public static class TrafficContent
{
    /// <summary>Body colours, one a car.</summary>
    public static readonly Color[] CarColors =
    [
        Color.FromHex("#FF595E"),
        Color.FromHex("#FFCA3A"),
        Color.FromHex("#1982C4"),
        Color.FromHex("#FF924C"),
        Color.FromHex("#2EC4B6"),
        Color.FromHex("#F15BB5"),
    ];

    private static readonly Color Tyre = Color.FromHex("#2B2B33");
    private static readonly Color Glass = Color.FromHex("#BFE6FF");
    private static readonly Color Lamp = Color.FromHex("#FFF6C8");

    /// <summary>Builds the manager under <paramref name="managers"/>, the points under "ParkingPoints" and the cars under "Cars".</summary>
    public static CarManager Build(Transform managers)
    {
        var manager = new GameObject("CarManager", managers).AddComponent<CarManager>();
        var points = new GameObject("ParkingPoints").transform;
        var spots = ParkingSpots();
        for (int i = 0; i < spots.Count; i++)
        {
            var point = new GameObject("Parking" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), points);
            point.transform.position = spots[i];
            manager.parkingPos.Add(point.transform);
        }

        var cars = new GameObject("Cars").transform;
        var material = new Material("Car") { color = Color.White };
        for (int i = 0; i < CarColors.Length; i++)
        {
            // Start on every other spot, facing along its street.
            var at = spots[(i * 2) % spots.Count];
            bool alongX = MathF.Abs(at.X % CityBuilder.BlockPitch) > 1f;
            var car = BuildCar(cars, "Car" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), at, Rotation.Euler(0f, alongX ? 90f : 0f, 0f), CarColors[i], material);
            manager.carAim.Add(car.GetComponent<DestinationSetter>()!);
        }

        return manager;
    }

    /// <summary>Mid-block points on the inner streets: a car there blocks no crossing.</summary>
    public static List<Vector3> ParkingSpots()
    {
        var spots = new List<Vector3>();
        float pitch = CityBuilder.BlockPitch;
        for (int i = 1 - CityBuilder.StreetsPerSide; i < CityBuilder.StreetsPerSide; i += 2)
        {
            for (int j = -CityBuilder.StreetsPerSide; j < CityBuilder.StreetsPerSide; j += 2)
            {
                // On the street x = i·pitch between two crossings, and on the street z = i·pitch likewise.
                spots.Add(new Vector3(i * pitch, 0f, (j + 0.5f) * pitch));
                spots.Add(new Vector3((j + 0.5f) * pitch, 0f, i * pitch));
            }
        }

        return spots;
    }

    /// <summary>One car: solid on <see cref="GameLayers.Car"/>, kinematic until it has settled, driven by a navigation agent.</summary>
    public static GameObject BuildCar(Transform? parent, string name, Vector3 at, Quaternion facing, Color paint, Material material)
    {
        var car = parent is null ? new GameObject(name) : new GameObject(name, parent);
        car.layer = GameLayers.Car;
        car.transform.position = at;
        car.transform.rotation = facing;
        CityBuilder.Attach(car, CarMesh(paint), material, castShadows: true);

        var box = car.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.75f, 0f);
        box.size = new Vector3(2f, 1.5f, 3.8f);
        var body = car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 4f;
        body.drag = 4f;
        // The agent steers on the street plane; bumps may shove the car but never tip or lift it.
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;

        var agent = car.AddComponent<NavAgent>();
        agent.maxSpeed = CarBehaviourScript.DriveSpeed;
        agent.acceleration = 6f;
        agent.rotationSpeed = 150f;
        agent.radius = 1.3f;
        agent.stoppingDistance = 1f;
        agent.slowdownDistance = 4f;
        agent.slowWhenNotFacingTarget = true;
        car.AddComponent<DestinationSetter>();
        car.AddComponent<CarBehaviourScript>();
        return car;
    }

    private static Mesh CarMesh(Color paint)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.65f, 0f), new Vector3(1.9f, 0.7f, 3.7f), paint);
        b.Box(new Vector3(0f, 1.25f, -0.2f), new Vector3(1.6f, 0.55f, 1.9f), Glass, paint * new Color(0.85f, 0.85f, 0.85f));
        b.Box(new Vector3(0.6f, 0.72f, 1.86f), new Vector3(0.4f, 0.18f, 0.04f), Lamp);
        b.Box(new Vector3(-0.6f, 0.72f, 1.86f), new Vector3(0.4f, 0.18f, 0.04f), Lamp);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int axle = -1; axle <= 1; axle += 2)
            {
                // A wheel is a short cylinder laid on its side.
                b.Placement = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(side * 0.8f, 0.38f, axle * 1.2f);
                b.Cylinder(new Vector3(0f, -0.14f, 0f), 0.38f, 0.28f, 8, Tyre);
            }
        }

        b.Placement = Matrix4x4.Identity;
        return b.Build("Car");
    }
}
