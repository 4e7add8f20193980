/*
 * Furnishes the city's sidewalks with props the creature can swallow and gives the creature the
 * scanner for them. AddToScene calls Place, which walks the street grid, draws from a fixed-seed
 * random stream what stands where, and hands each choice to Add to become a game object. Meshes
 * are built on first use, kept in static fields and shared by the props of a kind, with cars
 * cached per paint. KeepLooseThingsApart is a separate call, because the collision rules concern
 * layers and not single props.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

// The props draw from a fixed-seed stream of their own, not from GameRandom: every run gets the same street furniture.
#pragma warning disable RS0030

/// <summary>
/// The city's swallowable street furniture, lined along the sidewalks: hydrants, benches, bins, mailboxes and
/// cones (level 0), street lamps and street trees (level 1), parked cars (level 2) and newspaper kiosks (level 3),
/// and the creature's prop scanner. Each prop is its own low-poly mesh with its own material instance, a
/// kinematic body and a collider on <see cref="GameLayers.LooseProp"/>.
/// </summary>
public static class PropTemplates
{
    /// <summary>Name of the creature's child that carries the prop scanner.</summary>
    public const string ScannerName = "absorbPos";

    /// <summary>Distance of the sidewalk props from a street's centre line.</summary>
    public const float SidewalkOffset = 4.5f;

    /// <summary>Distance of the parked cars from a street's centre line.</summary>
    public const float ParkingOffset = 3.2f;

    /// <summary>
    /// Also colours the tail lights of parked cars.
    /// </summary>
    private static readonly Color HydrantRed = Color.FromHex("#E63946");
    /// <summary>
    /// Also colours the sign on the kiosk's roof.
    /// </summary>
    private static readonly Color HydrantCap = Color.FromHex("#FFD166");
    private static readonly Color Wood = Color.FromHex("#C98B4E");
    private static readonly Color WoodDark = Color.FromHex("#8A5A3B");
    private static readonly Color Iron = Color.FromHex("#3E4451");
    private static readonly Color LampPole = Color.FromHex("#5C6B7A");
    /// <summary>
    /// Also used for the headlights of parked cars.
    /// </summary>
    private static readonly Color LampGlow = Color.FromHex("#FFF1A8");
    private static readonly Color BinGreen = Color.FromHex("#2A9D8F");
    private static readonly Color BinLid = Color.FromHex("#1F7A70");
    private static readonly Color MailBlue = Color.FromHex("#3A86FF");
    private static readonly Color MailDark = Color.FromHex("#1D4E9E");
    private static readonly Color ConeOrange = Color.FromHex("#FF7F11");
    private static readonly Color White = Color.FromHex("#F7F7F7");
    private static readonly Color Tyre = Color.FromHex("#2B2B2B");
    private static readonly Color Glass = Color.FromHex("#9FD8F5");
    private static readonly Color Leaf = Color.FromHex("#5CCB5F");
    private static readonly Color LeafDark = Color.FromHex("#3FA34D");
    private static readonly Color KioskRoof = Color.FromHex("#EF476F");
    private static readonly Color KioskWall = Color.FromHex("#FFF1D0");

    /// <summary>
    /// The length sets both the range of the paint draw and the size of the mesh cache, so a new
    /// colour needs no other change, though it alters which paints the fixed seed picks.
    /// </summary>
    private static readonly Color[] CarPaints =
    [
        Color.FromHex("#EF476F"),
        Color.FromHex("#FFD166"),
        Color.FromHex("#06D6A0"),
        Color.FromHex("#118AB2"),
        Color.FromHex("#F78C6B"),
        Color.FromHex("#B388EB"),
    ];

    /// <summary>
    /// These caches are static and outlive a scene: a second city reuses the meshes, and changing
    /// one in place would alter each prop that shows it.
    /// </summary>
    private static Mesh? hydrant;
    private static Mesh? bench;
    private static Mesh? bin;
    private static Mesh? mailbox;
    private static Mesh? cone;
    private static Mesh? lamp;
    private static Mesh? tree;
    private static Mesh? kiosk;
    /// <summary>
    /// Has one slot per entry of CarPaints, filled when that paint is first drawn.
    /// </summary>
    private static Mesh?[]? cars;

    /// <summary>
    /// Lines the sidewalks of the city under <paramref name="parent"/> with props and gives the creature its prop
    /// scanner; <see cref="KeepLooseThingsApart"/> sets the layer rules the props need.
    /// </summary>
    public static void AddToScene(Transform parent, PlayerBehavior player)
    {
        var props = new GameObject("Props", parent);
        // The same material object is passed along for the whole street.
        var material = SwallowMaterial.Create("Prop");
        Place(props.transform, material);

        // The scanner is a child of the creature and so moves with it, half a unit up and slightly
        // in front.
        var scanner = new GameObject(ScannerName, player.transform);
        scanner.transform.localPosition = new Vector3(0f, 0.5f, 0.55f);
        scanner.AddComponent<PlayerAbsorb>();
    }

    /// <summary>Keeps loose things (a prop knocked free) off everything but the buildings.</summary>
    public static void KeepLooseThingsApart()
    {
        // Loose props ignore each other as well as the moving layers. Layer pairs that aren't
        // listed here keep their collisions.
        Physics.IgnoreLayerCollision(GameLayers.LooseProp, GameLayers.LooseProp);
        Physics.IgnoreLayerCollision(GameLayers.LooseProp, GameLayers.Player);
        Physics.IgnoreLayerCollision(GameLayers.LooseProp, GameLayers.Enemy);
        Physics.IgnoreLayerCollision(GameLayers.LooseProp, GameLayers.EnemyInHole);
        Physics.IgnoreLayerCollision(GameLayers.LooseProp, GameLayers.Car);
    }

    private static void Place(Transform parent, Material material)
    {
        // The layout depends on the order of the draws as well as on the seed: adding, removing or
        // moving one NextDouble or Next call changes what follows it.
        var random = new Random(7321);
        const int n = CityBuilder.StreetsPerSide;
        const float pitch = CityBuilder.BlockPitch;
        int lampIndex = 0;
        // There is one more street line than there are stretches between them. With n = 2, k runs
        // over 5 lines and j over the 4 stretches that connect them.
        for (int k = -n; k <= n; k++)
        {
            float line = k * pitch;
            for (int axis = 0; axis < 2; axis++)
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    // The outer sidewalks face the fields: nothing to furnish.
                    if ((k == -n && side < 0) || (k == n && side > 0))
                    {
                        continue;
                    }

                    for (int j = -n; j < n; j++)
                    {
                        float start = j * pitch;
                        // Lamps stand on every other stretch. Going from side -1 to 1 changes the
                        // sum by 2, so both sidewalks of a street are lit at the same stretches,
                        // while neighbouring streets alternate. For k = 0, axis = 0, side = 1 the
                        // lamps fall on odd j. The bit test also works for negative sums.
                        if (((j + k + side + axis) & 1) == 0)
                        {
                            Add(parent, material, Lamp(), 1, Spot(axis, line, side, SidewalkOffset + 0.1f, start + 12f), Facing(axis, -side), new Vector3(0.5f, 4.2f, 0.5f), 2f, "Lamp", lampIndex++);
                        }

                        for (int slot = 0; slot < 2; slot++)
                        {
                            // Slot 0 lands between 7.5 and 9 units into the stretch and slot 1
                            // between 16.5 and 18, which leaves the middle at 12 to lamps, cars
                            // and kiosks.
                            float along = start + 7.5f + (slot * 9f) + ((float)random.NextDouble() * 1.5f);
                            var at = Spot(axis, line, side, SidewalkOffset, along);
                            // One roll is compared with rising limits, so each share is the
                            // difference between neighbours: hydrant 18%, bench 16%, bin 12%,
                            // mailbox 8%, cone 8%, tree 18%. The remaining 20% leave the slot
                            // empty.
                            double roll = random.NextDouble();
                            if (roll < 0.18)
                            {
                                Add(parent, material, Hydrant(), 0, at, Facing(axis, -side), new Vector3(0.5f, 0.8f, 0.5f), 1f, "Hydrant", slot);
                            }
                            else if (roll < 0.34)
                            {
                                Add(parent, material, Bench(), 0, at, Facing(axis, -side), new Vector3(1.7f, 0.9f, 0.6f), 1f, "Bench", slot);
                            }
                            else if (roll < 0.46)
                            {
                                Add(parent, material, Bin(), 0, at, Facing(axis, -side), new Vector3(0.6f, 0.9f, 0.6f), 1f, "Bin", slot);
                            }
                            else if (roll < 0.54)
                            {
                                Add(parent, material, Mailbox(), 0, at, Facing(axis, -side), new Vector3(0.6f, 1.2f, 0.5f), 1f, "Mailbox", slot);
                            }
                            else if (roll < 0.62)
                            {
                                // Cones stand 3.6 from the centre line, closer to the road than
                                // the other small props at 4.5.
                                Add(parent, material, Cone(), 0, Spot(axis, line, side, SidewalkOffset - 0.9f, along), Facing(axis, -side), new Vector3(0.5f, 0.7f, 0.5f), 0.5f, "Cone", slot);
                            }
                            else if (roll < 0.8)
                            {
                                // Trees have no front, so they take a random turn. That costs one
                                // more draw than the other choices.
                                Add(parent, material, Tree(), 1, at, Rotation.Euler(0f, (float)random.NextDouble() * 360f, 0f), new Vector3(1.6f, 3.4f, 1.6f), 3f, "StreetTree", slot);
                            }
                        }

                        double extra = random.NextDouble();
                        // A single draw decides for the middle of the stretch: below 0.12 a parked
                        // car, above 0.95 a kiosk, so a stretch never gets both. In between, about
                        // 83% of the time, nothing is added.
                        if (extra < 0.12)
                        {
                            var paint = random.Next(CarPaints.Length);
                            // The paint number doubles as the name's suffix, so cars of one colour
                            // share a name.
                            Add(parent, material, Car(paint), 2, Spot(axis, line, side, ParkingOffset, start + 12f), Facing(axis, 1, along: true), new Vector3(1.7f, 1.5f, 3.4f), 8f, "ParkedCar", paint);
                        }
                        else if (extra > 0.95)
                        {
                            Add(parent, material, Kiosk(), 3, Spot(axis, line, side, SidewalkOffset - 0.2f, start + 12f), Facing(axis, -side), new Vector3(1.8f, 2.6f, 1.4f), 10f, "Kiosk", 0);
                        }
                    }
                }
            }
        }
    }

    /// <summary>A point beside a street: axis 0 streets run along z at x = line, axis 1 along x at z = line.</summary>
    private static Vector3 Spot(int axis, float line, int side, float offset, float along) =>
        axis == 0 ? new Vector3(line + (side * offset), 0f, along) : new Vector3(along, 0f, line + (side * offset));

    /// <summary>Turns a prop's front (+z) across the street toward <paramref name="sign"/>, or along it.</summary>
    private static Quaternion Facing(int axis, int sign, bool along = false)
    {
        // Along the street the sign is ignored; a quarter turn is enough for the streets that run
        // along x.
        if (along)
        {
            return axis == 0 ? Quaternion.Identity : Rotation.Euler(0f, 90f, 0f);
        }

        // Callers pass the negated side, so the front looks back at the road. On axis 0 with side
        // = 1 the prop stands at larger x, and the turn of -90 points its +z toward smaller x.
        return axis == 0 ? Rotation.Euler(0f, sign > 0 ? 90f : -90f, 0f) : Rotation.Euler(0f, sign > 0 ? 0f : 180f, 0f);
    }

    /// <summary>
    /// Makes one prop from a shared mesh. The level goes to AbsorbProp, and the size describes a
    /// plain box in the prop's own axes, chosen apart from the mesh. The index only completes the
    /// name, which need not be unique.
    /// </summary>
    private static void Add(Transform parent, Material material, Mesh mesh, int level, Vector3 at, Quaternion facing, Vector3 size, float mass, string name, int index)
    {
        var prop = new GameObject(name + index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        prop.layer = GameLayers.LooseProp;
        prop.transform.position = at;
        prop.transform.rotation = facing;
        CityBuilder.Attach(prop, mesh, material, castShadows: true);
        var box = prop.AddComponent<BoxCollider>();
        // Props have their origin at ground level, so the box is raised by half its height: a lamp
        // of 4.2 gets its centre at 2.1.
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.size = size;
        var body = prop.AddComponent<Rigidbody>();
        // Kinematic bodies aren't moved by forces or gravity, so the street stays in order. Mass
        // and drag matter only after this is switched off.
        body.isKinematic = true;
        body.mass = mass;
        body.drag = 1f;
        var item = prop.AddComponent<AbsorbProp>();
        item.levelSelf = level;
    }

    private static Mesh Hydrant() => hydrant ??= BuildHydrant();

    private static Mesh Bench() => bench ??= BuildBench();

    private static Mesh Bin() => bin ??= BuildBin();

    private static Mesh Mailbox() => mailbox ??= BuildMailbox();

    private static Mesh Cone() => cone ??= BuildCone();

    private static Mesh Lamp() => lamp ??= BuildLamp();

    private static Mesh Tree() => tree ??= BuildTree();

    private static Mesh Kiosk() => kiosk ??= BuildKiosk();

    private static Mesh Car(int paint)
    {
        // The array is created with the first car, and each paint's mesh the first time that paint
        // is asked for.
        cars ??= new Mesh?[CarPaints.Length];
        return cars[paint] ??= BuildCar(CarPaints[paint]);
    }

    /// <summary>
    /// The mesh builders share conventions: the origin is on the ground, +z is the front, cylinders
    /// are placed by their base and boxes by their centre. Here base, barrel and cap stack at 0,
    /// 0.1 and 0.6, and the front outlet faces the road.
    /// </summary>
    private static Mesh BuildHydrant()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.24f, 0.1f, 8, HydrantRed);
        b.Cylinder(new Vector3(0f, 0.1f, 0f), 0.17f, 0.5f, 8, HydrantRed);
        b.Cylinder(new Vector3(0f, 0.6f, 0f), 0.2f, 0.16f, 8, HydrantCap, topRadius: 0.06f);
        b.Box(new Vector3(0f, 0.42f, 0f), new Vector3(0.5f, 0.12f, 0.12f), HydrantCap);
        b.Box(new Vector3(0f, 0.38f, 0.17f), new Vector3(0.14f, 0.14f, 0.1f), HydrantCap);
        return b.Build("Hydrant");
    }

    private static Mesh BuildBench()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-0.65f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.45f), Iron);
        b.Box(new Vector3(0.65f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.45f), Iron);
        b.Box(new Vector3(0f, 0.42f, 0.06f), new Vector3(1.6f, 0.06f, 0.42f), Wood);
        // The backrest is on the -z side, so whoever sits here looks at the street.
        b.Box(new Vector3(0f, 0.62f, -0.18f), new Vector3(1.6f, 0.12f, 0.05f), Wood);
        b.Box(new Vector3(0f, 0.8f, -0.18f), new Vector3(1.6f, 0.12f, 0.05f), Wood);
        b.Box(new Vector3(-0.65f, 0.62f, -0.2f), new Vector3(0.07f, 0.42f, 0.05f), Iron);
        b.Box(new Vector3(0.65f, 0.62f, -0.2f), new Vector3(0.07f, 0.42f, 0.05f), Iron);
        return b.Build("Bench");
    }

    private static Mesh BuildBin()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.25f, 0.7f, 8, BinGreen, topRadius: 0.28f);
        b.Cylinder(new Vector3(0f, 0.7f, 0f), 0.31f, 0.08f, 8, BinLid);
        b.Cylinder(new Vector3(0f, 0.78f, 0f), 0.2f, 0.08f, 8, BinLid, topRadius: 0.12f);
        // The label's outer face is at z = 0.29, beyond the bin's largest wall radius of 0.28, so
        // it isn't buried.
        b.Box(new Vector3(0f, 0.42f, 0.27f), new Vector3(0.22f, 0.2f, 0.04f), White);
        return b.Build("Bin");
    }

    private static Mesh BuildMailbox()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.15f, 0f), new Vector3(0.12f, 0.3f, 0.12f), MailDark);
        b.Box(new Vector3(0f, 0.68f, 0f), new Vector3(0.55f, 0.76f, 0.45f), MailBlue, MailDark);
        // The body's front face is at z = 0.225 and these plates reach 0.24, which lifts them just
        // clear of it.
        b.Box(new Vector3(0f, 0.92f, 0.23f), new Vector3(0.34f, 0.06f, 0.02f), White);
        b.Box(new Vector3(0f, 0.6f, 0.23f), new Vector3(0.3f, 0.2f, 0.02f), White);
        return b.Build("Mailbox");
    }

    private static Mesh BuildCone()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.45f, 0.06f, 0.45f), ConeOrange);
        // Each section's top radius is the next one's bottom radius (0.13, then 0.1), so the
        // stripes form one unbroken cone up to a point at y = 0.66.
        b.Cylinder(new Vector3(0f, 0.06f, 0f), 0.18f, 0.22f, 8, ConeOrange, topRadius: 0.13f);
        b.Cylinder(new Vector3(0f, 0.28f, 0f), 0.13f, 0.12f, 8, White, topRadius: 0.1f);
        b.Cylinder(new Vector3(0f, 0.4f, 0f), 0.1f, 0.26f, 8, ConeOrange, topRadius: 0f);
        return b.Build("Cone");
    }

    private static Mesh BuildLamp()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.2f, 0.3f, 8, Iron, topRadius: 0.12f);
        b.Cylinder(new Vector3(0f, 0.3f, 0f), 0.08f, 3.5f, 6, LampPole);
        // The arm reaches over the street (the prop's +z), the lamp hangs from its end.
        b.Box(new Vector3(0f, 3.78f, 0.45f), new Vector3(0.1f, 0.1f, 1.0f), LampPole);
        b.Box(new Vector3(0f, 3.7f, 0.95f), new Vector3(0.42f, 0.14f, 0.5f), Iron);
        // The glowing panel reaches down to 3.565, below the housing's underside at 3.63, so its
        // light colour shows from the street.
        b.Box(new Vector3(0f, 3.6f, 0.95f), new Vector3(0.34f, 0.07f, 0.42f), LampGlow);
        return b.Build("Lamp");
    }

    private static Mesh BuildTree()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.14f, 1.3f, 6, WoodDark);
        b.Ball(new Vector3(0f, 1.9f, 0f), new Vector3(0.85f, 0.8f, 0.85f), 7, 4, Leaf);
        // The smaller ball sits off the trunk's axis, which makes the random turn from Place
        // visible as a different outline.
        b.Ball(new Vector3(0.25f, 2.6f, -0.1f), new Vector3(0.55f, 0.5f, 0.55f), 6, 4, LeafDark);
        return b.Build("StreetTree");
    }

    private static Mesh BuildKiosk()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 1f, 0f), new Vector3(1.6f, 2f, 1.2f), KioskWall);
        // Set at z = 0.61 to stand slightly out from the wall, whose front is at 0.6; flush faces
        // would flicker.
        b.Box(new Vector3(0f, 1.2f, 0.61f), new Vector3(1.2f, 0.7f, 0.03f), Glass);
        b.Box(new Vector3(0f, 0.75f, 0.75f), new Vector3(1.4f, 0.08f, 0.32f), Wood);
        b.Box(new Vector3(0f, 2.1f, 0.1f), new Vector3(1.9f, 0.2f, 1.6f), KioskRoof);
        b.Box(new Vector3(0f, 2.35f, 0f), new Vector3(1.2f, 0.3f, 0.08f), HydrantCap);
        return b.Build("Kiosk");
    }

    private static Mesh BuildCar(Color paint)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 0.5f, 3.2f), paint);
        // The cabin rests on the body's top at y = 0.75 and sits 0.2 toward the rear, which leaves
        // a longer bonnet at the +z end.
        b.Box(new Vector3(0f, 0.98f, -0.2f), new Vector3(1.4f, 0.46f, 1.7f), paint, paint * new Color(0.85f, 0.85f, 0.85f));
        b.Box(new Vector3(0f, 0.98f, 0.66f), new Vector3(1.3f, 0.36f, 0.04f), Glass);
        b.Box(new Vector3(0f, 0.98f, -1.06f), new Vector3(1.3f, 0.36f, 0.04f), Glass);
        // The cabin's sides are at 0.7 and the panes reach 0.72, so the glass lies just outside
        // the paint.
        b.Box(new Vector3(0.71f, 0.98f, -0.2f), new Vector3(0.02f, 0.34f, 1.5f), Glass);
        b.Box(new Vector3(-0.71f, 0.98f, -0.2f), new Vector3(0.02f, 0.34f, 1.5f), Glass);
        // Pale lights at +z and red ones at -z mark front and rear, matching the direction Facing
        // gives a car parked along the street.
        b.Box(new Vector3(0.5f, 0.55f, 1.61f), new Vector3(0.3f, 0.14f, 0.02f), LampGlow);
        b.Box(new Vector3(-0.5f, 0.55f, 1.61f), new Vector3(0.3f, 0.14f, 0.02f), LampGlow);
        b.Box(new Vector3(0.5f, 0.55f, -1.61f), new Vector3(0.3f, 0.14f, 0.02f), HydrantRed);
        b.Box(new Vector3(-0.5f, 0.55f, -1.61f), new Vector3(0.3f, 0.14f, 0.02f), HydrantRed);
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            foreach (float z in new[] { -1.05f, 1.05f })
            {
                b.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x - 0.12f, 0.3f, z);
                b.Cylinder(Vector3.Zero, 0.3f, 0.24f, 8, Tyre);
                b.Placement = Matrix4x4.Identity;
            }
        }

        return b.Build("ParkedCar");
    }
}
