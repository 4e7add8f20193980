/*
 * Builds the tank's template object in code and registers it, with the lookups made in it, under a
 * resource path. Register hands Build over as a delegate; Build then creates the root, the two
 * effects, the six model parts, the muzzle and the navigation, and wires them into the
 * TankBehavior last, since its fields point at objects that must already exist. Each kind of part
 * has a mesh builder whose result is kept in a static field, so later builds reuse the geometry.
 * Model space runs along +x under the turned body, while the root and its collider run along +z.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Content;

/// <summary>
/// The tank template: a chunky toy tank (hull, two tracks, a turret with a long barrel, two jerrycans on the rear
/// deck), each piece a detachable part with its own material instances, solid on the enemy layer 7, driving on the
/// navigation grid. Level <see cref="CreatTytpe.LevelEnemy03"/>: it takes "Bigger" 3 to swallow it, and neither the
/// tank nor its parts pay experience.
/// </summary>
public static class TankTemplate
{
    /// <summary>
    /// The key this template is registered under; code that loads the tank must use the same
    /// string.
    /// </summary>
    public const string ResourcePath = "Enemy/Tank";

    /// <summary>The tank's level.</summary>
    public const CreatTytpe Level = CreatTytpe.LevelEnemy03;

    /// <summary>The model (hull, tracks, turret): the second child, after the effects.</summary>
    public const string BodyName = "Body";
    public const int BodyIndex = 1;

    /// <summary>The body's resting turn (Euler degrees): the model faces its body's +x.</summary>
    public static readonly Vector3 BodyTurn = new(0f, -90f, 0f);

    private static readonly Color Olive = Color.FromHex("#7FA33A");
    private static readonly Color OliveLight = Color.FromHex("#A4C75A");
    private static readonly Color OliveDark = Color.FromHex("#56742A");
    private static readonly Color Track = Color.FromHex("#3B3D42");
    /// <summary>
    /// Also colours the turret's antenna and the top piece of the jerrycans, so a change here shows
    /// beyond the tracks.
    /// </summary>
    private static readonly Color TrackTread = Color.FromHex("#26272B");
    private static readonly Color Wheel = Color.FromHex("#6E727A");
    private static readonly Color Hub = Color.FromHex("#B9BDC4");
    private static readonly Color Steel = Color.FromHex("#4A4F57");
    private static readonly Color Lamp = Color.FromHex("#FFF4C2");
    private static readonly Color Stripe = Color.FromHex("#FFD23F");
    private static readonly Color Can = Color.FromHex("#E4572E");
    private static readonly Color Spark = Color.FromHex("#FFC857");
    private static readonly Color SparkHot = Color.FromHex("#FFF6D5");
    private static readonly Color FireHot = Color.FromHex("#FFF3B0");
    private static readonly Color FireDeep = Color.FromHex("#FB5607");
    private static readonly Color SmokeDark = new(0.25f, 0.22f, 0.27f, 0.8f);

    /// <summary>
    /// Built on first use by Build and then shared: both tracks use one mesh and both cans another,
    /// so changing a mesh's vertices would change each object that shows it.
    /// </summary>
    private static Mesh? hullMesh;
    private static Mesh? trackMesh;
    private static Mesh? turretMesh;
    private static Mesh? canMesh;

    /// <summary>
    /// The first lookup expects a TankBehavior on the root; the second expects child 1 of the root
    /// to be named "Body". They describe what Build makes, so a change to the hierarchy there has
    /// to be matched here.
    /// </summary>
    public static void Register()
    {
        TemplateContracts.Register(
            ResourcePath,
            Build,
            TemplateLookup.At<TankBehavior>(string.Empty),
            TemplateLookup.ChildOf<Transform>(string.Empty, BodyIndex, BodyName));
    }

    /// <summary>
    /// Assembles the whole tank and returns its root. Creation order matters in two places: Effects
    /// before Body, and the left track and can before the right ones.
    /// </summary>
    private static GameObject Build()
    {
        // One material is made per call and handed to all six parts, with its swallow values at
        // rest.
        var material = SwallowMaterial.Create("Tank");

        var root = GameObject.CreateTemplate("Tank");
        root.layer = GameLayers.Enemy;

        // Must be created before the body: it takes child index 0, which leaves index 1 for "Body"
        // as BodyIndex states. Swapped, the registered lookup would find "Effects" at index 1 and
        // resolve to null.
        var effects = new GameObject("Effects", root.transform);
        effects.layer = root.layer;
        effects.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        var sparks = Sparks(effects.transform);
        var explosion = Explosion(effects.transform);

        // The model faces its body's +x, so that the turret's resting turn of 90 degrees points its barrel ahead.
        var body = new GameObject(BodyName, root.transform);
        body.layer = root.layer;
        // A turn of -90 degrees about y carries the model's +x onto the root's +z, so the hull's
        // nose points along the root's forward axis.
        body.transform.localRotation = Rotation.Euler(BodyTurn);

        // The arguments after the material are position, box centre, box size, mass and level. The
        // hull is the heaviest part and has the highest level, 2; the turret has 1, the tracks and
        // cans 0.
        var hull = Part(body.transform, "Hull", hullMesh ??= BuildHull(), material, Vector3.Zero, new Vector3(0f, 0.75f, 0f), new Vector3(4.1f, 0.9f, 2.7f), 12f, 2);
        var trackL = Part(body.transform, "TrackL", trackMesh ??= BuildTrack(), material, new Vector3(0f, 0f, 1.05f), new Vector3(0f, 0.38f, 0f), new Vector3(4f, 0.7f, 0.6f), 6f, 0);
        // Reuses the mesh the left track's line has just filled in, so that line has to stay
        // first; the cans below follow the same rule.
        var trackR = Part(body.transform, "TrackR", trackMesh, material, new Vector3(0f, 0f, -1.05f), new Vector3(0f, 0.38f, 0f), new Vector3(4f, 0.7f, 0.6f), 6f, 0);
        // The box reaches from z -0.9 to 2.5 in turret space, covering the dome and part of the
        // barrel but not its tip.
        var turret = Part(body.transform, "Turret", turretMesh ??= BuildTurret(), material, new Vector3(-0.3f, 1.06f, 0f), new Vector3(0f, 0.35f, 0.8f), new Vector3(1.9f, 0.7f, 3.4f), 8f, 1);
        turret.transform.localRotation = Rotation.Euler(TankBehavior.TurretRest);
        var canL = Part(body.transform, "CanL", canMesh ??= BuildCan(), material, new Vector3(-1.78f, 1.06f, 0.72f), new Vector3(0f, 0.23f, 0f), new Vector3(0.36f, 0.46f, 0.52f), 2f, 0);
        var canR = Part(body.transform, "CanR", canMesh, material, new Vector3(-1.78f, 1.06f, -0.72f), new Vector3(0f, 0.23f, 0f), new Vector3(0.36f, 0.46f, 0.52f), 2f, 0);

        var muzzle = new GameObject("ShootPos", turret.transform);
        muzzle.layer = root.layer;
        // In turret space, just past the muzzle brake: the brake starts at z 3.05 and is 0.32
        // long, ending at 3.37, so shots start 0.08 in front of it. Move this along with the
        // barrel in BuildTurret.
        muzzle.transform.localPosition = new Vector3(0f, 0.36f, 3.45f);

        // The one enabled collider on a newly built tank, as the parts' boxes start disabled. It
        // is in root space, so its long side is z: 4.2 long, 2.8 wide, and from the ground up to
        // 2.
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(2.8f, 2f, 4.2f);
        var rig = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so forces do not push the tank and the navigation agent
        // can steer it.
        rig.isKinematic = true;
        rig.useGravity = false;

        var agent = root.AddComponent<NavAgent>();
        agent.maxSpeed = 2.2f;
        agent.acceleration = 5f;
        // Half the root collider's width of 2.8, so the two should change together.
        agent.radius = 1.4f;
        agent.stoppingDistance = 7f;
        agent.slowdownDistance = 3f;
        agent.rotationSpeed = 110f;
        root.AddComponent<DestinationSetter>();
        root.AddComponent<HoleChecker>();

        var tank = root.AddComponent<TankBehavior>();
        tank.slefTytpe = Level;
        // Lists every part so the behaviour holds all six renderers. A new part must be added here
        // too; the lookup relies on Part having attached a MeshRenderer.
        foreach (var part in new AbsorbedItem[] { hull, trackL, trackR, turret, canL, canR })
        {
            tank.rendererEnemy.Add(part.GetComponent<MeshRenderer>()!);
        }

        // This is the hull part, not the "Body" node that holds all the parts.
        tank.enemyBody = hull.transform;
        tank.rig = rig;
        tank.turretOb = turret.transform;
        tank.shootPos = muzzle.transform;
        // Loaded while the tank is being built, not when it is registered, so the missile's
        // template needs to be registered by then.
        tank.missilPrefabs = Resources.Load(ProjectileTemplates.EnemyMissilePath);
        tank.particleExplosion = explosion;
        tank.bloodParticle = sparks;
        return root;
    }

    /// <summary>
    /// Makes one detachable piece: mesh, collider, rigidbody and AbsorbedItem on its own object.
    /// The position is relative to the parent, while the box is relative to the piece's own pivot.
    /// </summary>
    private static AbsorbedItem Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 boxCenter, Vector3 boxSize, float mass, int level)
    {
        var part = new GameObject(name, parent);
        // Parts sit on the loose-prop layer from the start, unlike the root, body and muzzle,
        // which are on the enemy layer.
        part.layer = GameLayers.LooseProp;
        part.transform.localPosition = local;
        CityBuilder.Attach(part, mesh, material, castShadows: true);
        var box = part.AddComponent<BoxCollider>();
        box.center = boxCenter;
        box.size = boxSize;
        // Disabled, and kinematic below, so an attached part simply rides along with its parent. A
        // part let loose needs both switched before it can fall and collide; mass and drag are
        // already set for that.
        box.enabled = false;
        var body = part.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = mass;
        body.drag = 1.2f;
        body.angularDrag = 1f;
        var item = part.AddComponent<AbsorbedItem>();
        item.levelSelf = level;
        return item;
    }

    /// <summary>The hull along +x: lower body, wide deck over the tracks, sloped nose, lamps, exhaust and a yellow stripe.</summary>
    private static Mesh BuildHull()
    {
        var b = new MeshBuilder();
        // Half of the 1.5 width is 0.75, exactly where the tracks' inner sides lie (1.05 - 0.3).
        b.Box(new Vector3(0f, 0.58f, 0f), new Vector3(3.7f, 0.62f, 1.5f), OliveDark);
        // The deck's top is at 0.98 + 0.11 = 1.09. Turret and cans are placed at 1.06, sunk 0.03
        // into it so no gap shows; raising the deck means raising them.
        b.Box(new Vector3(-0.1f, 0.98f, 0f), new Vector3(3.9f, 0.22f, 2.75f), Olive, OliveLight);
        // The nose slopes down toward the front.
        b.Placement = Matrix4x4.CreateRotationZ(-0.6f) * Matrix4x4.CreateTranslation(1.88f, 0.78f, 0f);
        // Given at the origin because the placement rotates first and then translates: the plate
        // tilts about its own centre by 0.6 radians, about 34 degrees, before moving to the front.
        b.Box(Vector3.Zero, new Vector3(0.62f, 0.2f, 2.55f), Olive, OliveLight);
        // A placement stays in force until replaced, so without this reset the lamps and exhausts
        // would be tilted and shifted too.
        b.Placement = Matrix4x4.Identity;
        b.Box(new Vector3(2.08f, 0.9f, 1.0f), new Vector3(0.1f, 0.18f, 0.3f), Lamp);
        b.Box(new Vector3(2.08f, 0.9f, -1.0f), new Vector3(0.1f, 0.18f, 0.3f), Lamp);
        b.Box(new Vector3(-2.08f, 0.75f, 0.45f), new Vector3(0.18f, 0.22f, 0.22f), Steel);
        b.Box(new Vector3(-2.08f, 0.75f, -0.45f), new Vector3(0.18f, 0.22f, 0.22f), Steel);
        // Toy markings: a yellow band across the deck, readable from the follow camera.
        b.Box(new Vector3(0.9f, 1.1f, 0f), new Vector3(0.32f, 0.02f, 2.76f), Stripe);
        return b.Build("TankHull");
    }

    /// <summary>One track along +x: the belt with treads on top and five road wheels showing on both sides.</summary>
    private static Mesh BuildTrack()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.38f, 0f), new Vector3(3.6f, 0.56f, 0.6f), Track);
        // Rounded ends.
        b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1.8f, 0.38f, -0.3f);
        // The radius is half the belt's height of 0.56, so the round end meets the belt flush. The
        // quarter turn about x lays the cylinder along z, from -0.3 to 0.3.
        b.Cylinder(Vector3.Zero, 0.28f, 0.6f, 8, Track);
        b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-1.8f, 0.38f, -0.3f);
        b.Cylinder(Vector3.Zero, 0.28f, 0.6f, 8, Track);
        for (int i = 0; i < 5; i++)
        {
            // Wheel centres at -1.44, -0.72, 0, 0.72 and 1.44. Wheels are 0.66 wide and hubs 0.7
            // against the belt's 0.6, so each stands out a little further on both sides.
            float x = -1.44f + (i * 0.72f);
            b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.36f, -0.33f);
            b.Cylinder(Vector3.Zero, 0.25f, 0.66f, 8, Wheel);
            b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.36f, -0.35f);
            b.Cylinder(Vector3.Zero, 0.1f, 0.7f, 6, Hub);
        }

        b.Placement = Matrix4x4.Identity;
        // Eleven treads, from -1.7 to 1.7. The limit is 1.71 because repeatedly adding 0.34
        // gathers rounding error, which could otherwise drop the last one.
        for (float x = -1.7f; x <= 1.71f; x += 0.34f)
        {
            b.Box(new Vector3(x, 0.67f, 0f), new Vector3(0.14f, 0.04f, 0.62f), TrackTread);
        }

        return b.Build("TankTrack");
    }

    /// <summary>The turret around its pivot, the barrel along +z: a faceted dome, mantlet, barrel with muzzle brake, hatch, antenna.</summary>
    private static Mesh BuildTurret()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, 0f, 0f), 0.95f, 0.1f, 10, Steel);
        b.Cylinder(new Vector3(0f, 0.08f, -0.1f), 0.92f, 0.52f, 8, Olive, topRadius: 0.72f, cap: OliveLight);
        b.Box(new Vector3(0f, 0.36f, 0.82f), new Vector3(0.62f, 0.38f, 0.36f), OliveDark);
        // The quarter turn about x points the cylinder's axis along +z; the barrel then runs from
        // 0.95 to 3.15, overlapping the brake that starts at 3.05.
        b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.36f, 0.95f);
        b.Cylinder(Vector3.Zero, 0.12f, 2.2f, 8, OliveDark);
        b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.36f, 3.05f);
        b.Cylinder(Vector3.Zero, 0.18f, 0.32f, 8, Steel);
        b.Placement = Matrix4x4.Identity;
        b.Cylinder(new Vector3(-0.28f, 0.6f, -0.3f), 0.3f, 0.1f, 8, OliveDark, cap: Steel);
        b.Box(new Vector3(0.45f, 1.05f, -0.6f), new Vector3(0.04f, 0.9f, 0.04f), TrackTread);
        // Yellow bands on both flanks.
        b.Box(new Vector3(0f, 0.33f, -0.1f), new Vector3(1.86f, 0.1f, 0.5f), Stripe);
        return b.Build("TankTurret");
    }

    /// <summary>
    /// The can stands on its pivot, its bottom at y 0, so Build can place it by the height of the
    /// deck.
    /// </summary>
    private static Mesh BuildCan()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.21f, 0f), new Vector3(0.34f, 0.42f, 0.5f), Can);
        b.Box(new Vector3(0f, 0.46f, 0f), new Vector3(0.1f, 0.08f, 0.3f), TrackTread);
        return b.Build("TankCan");
    }

    /// <summary>Sparks where a player bullet hits the armour (the enemy's first particle system).</summary>
    private static ParticleSystem Sparks(Transform parent)
    {
        var system = new GameObject("Sparks", parent) { layer = parent.gameObject.layer }.AddComponent<ParticleSystem>();
        system.main.loop = false;
        system.main.duration = 0.3f;
        system.main.playOnAwake = false;
        // World space leaves sparks where they were struck while the tank drives on.
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.main.maxParticles = 24;
        system.main.stopAction = ParticleSystemStopAction.None;
        system.main.startLifetime = new ParticleRange(0.2f, 0.4f);
        system.main.startSpeed = new ParticleRange(3f, 6f);
        system.main.startSize = new ParticleRange(0.12f, 0.25f);
        system.main.startColor = new ParticleColorRange(Spark, SparkHot);
        system.main.gravityModifier = 1f;
        system.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        system.shape.radius = 0.3f;
        // No steady flow: particles come only from the burst of 14. The cap of 24 holds one burst
        // in full, but a second while the first is alive gets only the remaining 10.
        system.emission.rateOverTime = 0f;
        system.emission.AddBurst(0f, 14);
        system.material = new Material("TankSparks") { color = Color.White, emission = 1f, transparent = true, renderQueue = 3100 };
        return system;
    }

    /// <summary>The blast of a tank knocked apart: a ball of fire and dark smoke.</summary>
    private static ParticleSystem Explosion(Transform parent)
    {
        var holder = new GameObject("Explosion", parent) { layer = parent.gameObject.layer };
        var smoke = holder.AddComponent<ParticleSystem>();
        smoke.main.loop = false;
        smoke.main.duration = 1.2f;
        smoke.main.playOnAwake = false;
        smoke.main.simulationSpace = ParticleSystemSimulationSpace.World;
        smoke.main.maxParticles = 64;
        smoke.main.stopAction = ParticleSystemStopAction.None;
        smoke.main.startLifetime = new ParticleRange(0.7f, 1.2f);
        smoke.main.startSpeed = new ParticleRange(1.5f, 3f);
        smoke.main.startSize = new ParticleRange(1.2f, 2.2f);
        smoke.main.startColor = new ParticleColorRange(SmokeDark, new Color(0.45f, 0.42f, 0.45f, 0.8f));
        // Negative gravity makes the smoke rise.
        smoke.main.gravityModifier = -0.2f;
        smoke.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        smoke.shape.radius = 1.2f;
        smoke.emission.rateOverTime = 0f;
        smoke.emission.AddBurst(0f, 14);
        // A second, larger burst follows a tenth of a second after the first. Together they make
        // 44 particles, within the cap of 64.
        smoke.emission.AddBurst(0.1f, 30);
        smoke.sizeOverLifetime.enabled = true;
        smoke.sizeOverLifetime.start = 0.5f;
        smoke.sizeOverLifetime.end = 1.5f;
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.start = FireHot;
        // The colour ends at alpha 0, so particles fade out instead of vanishing abruptly; one
        // system thus serves as both fire and smoke.
        smoke.colorOverLifetime.end = FireDeep.WithAlpha(0f);
        smoke.material = new Material("TankExplosion") { color = Color.White, emission = 0.6f, transparent = true, renderQueue = 3100 };
        return smoke;
    }
}
