using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Content;

/// <summary>
/// The gunship template: a chunky olive helicopter with a bubble canopy, skids, stub wings with two rocket
/// pods and a spinning main and tail rotor. It flies over the streets at <see cref="CruiseHeight"/> above the
/// creature and stops <see cref="StandOff"/> short of it to start its run. Solid on the enemy layer 7.
/// </summary>
public static class HelicopterTemplate
{
    public const string ResourcePath = "Enemy/Helicopter";

    /// <summary>Height above the creature the helicopter holds.</summary>
    public const float CruiseHeight = 6f;

    /// <summary>The helicopter's level: the creature swallows it from "Bigger" level 4.</summary>
    public const CreatTytpe Level = CreatTytpe.LevelEnemy04;

    /// <summary>Distance on the ground at which it stops to begin a run.</summary>
    public const float StandOff = 9f;

    private static readonly Color Hull = Color.FromHex("#5C7A3A");
    private static readonly Color HullDark = Color.FromHex("#3E5428");
    private static readonly Color Belly = Color.FromHex("#C9C08A");
    private static readonly Color Canopy = Color.FromHex("#5FB4D9");
    private static readonly Color Metal = Color.FromHex("#2E3136");
    private static readonly Color Stripe = Color.FromHex("#FFD23F");
    private static readonly Color PodTip = Color.FromHex("#E63946");

    private static Mesh? cabin;
    private static Mesh? tailBoom;
    private static Mesh? rotor;
    private static Mesh? tailRotor;
    private static AnimatorController? controller;

    /// <summary>The body the helicopter tilts and rests: its first child.</summary>
    public const string BodyName = "Body";
    public const int BodyIndex = 0;

    public static void Register()
    {
        TemplateContracts.Register(
            ResourcePath,
            Build,
            TemplateLookup.At<helicopterBehavior>(string.Empty),
            TemplateLookup.ChildOf<Animator>(string.Empty, BodyIndex, BodyName));
    }

    private static GameObject Build()
    {
        var material = SwallowMaterial.Create("Helicopter");
        int layer = GameLayers.Enemy;

        var root = GameObject.CreateTemplate("Helicopter");
        root.layer = layer;
        var body = new GameObject(BodyName, root.transform) { layer = layer };
        var animator = body.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller ??= BuildController();

        // Every piece is a detachable part: swallowed, the pieces fly into the creature; blown up, they rain on the street.
        var hull = Part(body.transform, "Cabin", cabin ??= BuildCabin(), material, Vector3.Zero, new Vector3(0f, 0f, 0.3f), new Vector3(2.2f, 1.9f, 3.2f), 10f);
        var boom = Part(body.transform, "Tail", tailBoom ??= BuildTail(), material, Vector3.Zero, new Vector3(0f, 0.55f, -2.4f), new Vector3(1.3f, 1.1f, 3f), 4f);
        var main = Part(body.transform, "Rotor", rotor ??= BuildRotor(), material, new Vector3(0f, 1.12f, 0.1f), Vector3.Zero, new Vector3(5.6f, 0.2f, 0.6f), 2f);
        var tail = Part(body.transform, "TailRotor", tailRotor ??= BuildTailRotor(), material, new Vector3(0.2f, 0.75f, -3.35f), Vector3.Zero, new Vector3(0.2f, 1.1f, 1.1f), 0.5f);
        tail.GetComponent<MeshRenderer>()!.castShadows = false;

        var launchL = new GameObject("LaunchL", body.transform) { layer = layer };
        launchL.transform.localPosition = new Vector3(-1.25f, -0.25f, 0.9f);
        var launchR = new GameObject("LaunchR", body.transform) { layer = layer };
        launchR.transform.localPosition = new Vector3(1.25f, -0.25f, 0.9f);

        var explosion = BuildExplosion(root.transform, layer);

        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.2f, -0.4f);
        box.size = new Vector3(2.6f, 2f, 5.6f);

        var agent = root.AddComponent<NavAgent>();
        agent.isFlying = true;
        agent.maxSpeed = 5f;
        agent.acceleration = 6f;
        agent.rotationSpeed = 150f;
        agent.radius = 1.2f;
        agent.stoppingDistance = StandOff;
        agent.slowdownDistance = 4f;
        var setter = root.AddComponent<DestinationSetter>();
        setter.heightOffset = CruiseHeight;

        var heli = root.AddComponent<helicopterBehavior>();
        heli.slefTytpe = Level;
        foreach (var part in new AbsorbedItem[] { hull, boom, main, tail })
        {
            heli.rendererEnemy.Add(part.GetComponent<MeshRenderer>()!);
        }

        heli.enemyBody = body.transform;
        heli.controllTr = body.transform;
        heli.missilPrefabs = Resources.Load(ProjectileTemplates.EnemyMissilePath);
        heli.particleExplosion = explosion;
        heli.shootPosContainer.Add(launchL.transform);
        heli.shootPosContainer.Add(launchR.transform);
        return root;
    }

    private static AbsorbedItem Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 boxCenter, Vector3 boxSize, float mass)
    {
        var part = new GameObject(name, parent) { layer = GameLayers.LooseProp };
        part.transform.localPosition = local;
        CityBuilder.Attach(part, mesh, material, castShadows: true);
        var box = part.AddComponent<BoxCollider>();
        box.center = boxCenter;
        box.size = boxSize;
        box.enabled = false;
        var body = part.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = mass;
        body.drag = 0.6f;
        body.angularDrag = 0.8f;
        var item = part.AddComponent<AbsorbedItem>();
        item.levelSelf = 0;
        return item;
    }

    /// <summary>Cabin with its canopy, skids, stub wings and rocket pods. Nose toward +z.</summary>
    private static Mesh BuildCabin()
    {
        var b = new MeshBuilder();

        // A stretched faceted egg with a light belly and a glass nose.
        b.Ball(new Vector3(0f, 0.15f, 0.2f), new Vector3(0.95f, 0.85f, 1.55f), 10, 6, Hull);
        b.Ball(new Vector3(0f, -0.25f, 0.25f), new Vector3(0.8f, 0.45f, 1.3f), 8, 4, Belly);
        b.Ball(new Vector3(0f, 0.3f, 1.15f), new Vector3(0.6f, 0.48f, 0.62f), 9, 5, Canopy);
        b.Box(new Vector3(0f, 0.92f, 0.05f), new Vector3(0.7f, 0.3f, 1.1f), HullDark);
        b.Cylinder(new Vector3(0f, 1.02f, 0.1f), 0.14f, 0.14f, 6, Metal);

        // Stub wings, each with a rocket pod (red tip) under it.
        b.Box(new Vector3(0f, -0.05f, 0.1f), new Vector3(2.5f, 0.1f, 0.55f), HullDark);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1.25f * side, -0.25f, -0.4f);
            b.Cylinder(Vector3.Zero, 0.2f, 1.2f, 7, Metal);
            b.Cylinder(new Vector3(0f, 1.2f, 0f), 0.2f, 0.18f, 7, PodTip, topRadius: 0.08f);
            b.Placement = Matrix4x4.Identity;

            // Skids on two struts.
            b.Box(new Vector3(0.75f * side, -1.1f, 0.2f), new Vector3(0.1f, 0.08f, 2.6f), Metal);
            b.Box(new Vector3(0.7f * side, -0.85f, 0.8f), new Vector3(0.07f, 0.5f, 0.07f), Metal);
            b.Box(new Vector3(0.7f * side, -0.85f, -0.4f), new Vector3(0.07f, 0.5f, 0.07f), Metal);
        }

        return b.Build("HelicopterCabin");
    }

    /// <summary>Tail boom with a yellow band, the fin and the small stabiliser, behind the cabin.</summary>
    private static Mesh BuildTail()
    {
        var b = new MeshBuilder
        {
            Placement = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.35f, -0.9f),
        };
        b.Cylinder(Vector3.Zero, 0.32f, 2.7f, 7, Hull, topRadius: 0.14f);
        b.Cylinder(new Vector3(0f, 1.1f, 0f), 0.26f, 0.25f, 7, Stripe, topRadius: 0.24f);
        b.Placement = Matrix4x4.Identity;
        b.Box(new Vector3(0f, 0.85f, -3.4f), new Vector3(0.1f, 1f, 0.6f), HullDark);
        b.Box(new Vector3(0f, 0.35f, -3.1f), new Vector3(1.3f, 0.08f, 0.4f), HullDark);
        return b.Build("HelicopterTail");
    }

    /// <summary>Four long blades round a hub, turning about +y.</summary>
    private static Mesh BuildRotor()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, -0.05f, 0f), 0.22f, 0.16f, 6, Metal);
        b.Box(new Vector3(0f, 0.04f, 0f), new Vector3(5.6f, 0.05f, 0.3f), Metal);
        b.Box(new Vector3(0f, 0.04f, 0f), new Vector3(0.3f, 0.05f, 5.6f), Metal);

        // Yellow tips so the spin shows from above.
        b.Box(new Vector3(2.65f, 0.07f, 0f), new Vector3(0.3f, 0.03f, 0.31f), Stripe);
        b.Box(new Vector3(-2.65f, 0.07f, 0f), new Vector3(0.3f, 0.03f, 0.31f), Stripe);
        b.Box(new Vector3(0f, 0.07f, 2.65f), new Vector3(0.31f, 0.03f, 0.3f), Stripe);
        b.Box(new Vector3(0f, 0.07f, -2.65f), new Vector3(0.31f, 0.03f, 0.3f), Stripe);
        return b.Build("HelicopterRotor");
    }

    /// <summary>Two blades turning about +x, on the left of the fin.</summary>
    private static Mesh BuildTailRotor()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.08f, 1.2f, 0.14f), Metal);
        b.Box(Vector3.Zero, new Vector3(0.08f, 0.14f, 1.2f), Metal);
        b.Box(Vector3.Zero, new Vector3(0.12f, 0.16f, 0.16f), Stripe);
        return b.Build("HelicopterTailRotor");
    }

    /// <summary>Rotors spin without end; the attack pause stops them with the controller.</summary>
    private static AnimatorController BuildController()
    {
        var fly = new AnimationClip("Fly", loop: true);
        const float turn = 0.3f;
        var main = fly.Track("Rotor");
        var tail = fly.Track("TailRotor");
        for (int k = 0; k <= 4; k++)
        {
            float t = turn * k / 4f;
            main.AddRotation(t, new Vector3(0f, 90f * k, 0f));
            tail.AddRotation(t * 0.5f, new Vector3(90f * k, 0f, 0f));
        }

        for (int k = 1; k <= 4; k++)
        {
            tail.AddRotation((turn * 0.5f) + (turn * 0.5f * k / 4f), new Vector3(90f * k, 0f, 0f));
        }

        var result = new AnimatorController("Helicopter");
        result.AddState("Fly", fly);
        result.defaultState = "Fly";
        return result;
    }

    /// <summary>A fireball with smoke, played when the helicopter is brought down.</summary>
    private static ParticleSystem BuildExplosion(Transform root, int layer)
    {
        var ob = new GameObject("Explosion", root) { layer = layer };
        var fire = ob.AddComponent<ParticleSystem>();
        fire.main.loop = false;
        fire.main.duration = 0.8f;
        fire.main.playOnAwake = false;
        fire.main.simulationSpace = ParticleSystemSimulationSpace.World;
        fire.main.maxParticles = 40;
        fire.main.startLifetime = new ParticleRange(0.4f, 0.9f);
        fire.main.startSpeed = new ParticleRange(2.5f, 6f);
        fire.main.startSize = new ParticleRange(0.6f, 1.4f);
        fire.main.startColor = new ParticleColorRange(Color.FromHex("#FFB703"), Color.FromHex("#FB5607"));
        fire.main.gravityModifier = -0.2f;
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.shape.radius = 0.8f;
        fire.emission.rateOverTime = 0f;
        fire.emission.AddBurst(0f, 28);
        fire.material = new Material("HelicopterFire") { color = Color.White, emission = 0.9f, transparent = true, renderQueue = 3100 };
        return fire;
    }
}
