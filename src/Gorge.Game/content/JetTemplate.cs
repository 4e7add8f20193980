using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Weapons;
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
/// The jet fighter template: a grey delta-wing fighter with canards, one fin and two missiles under its wings.
/// The root runs along the streets on the ground; the jet (the child "Jet", solid on layer 7) flies
/// <see cref="CruiseHeight"/> above it. Its controller cruises with a gentle sway and, on attack, dives past
/// the creature and pulls up with a barrel roll; the manoeuvre's last frame calls "CloseAnimtor".
/// </summary>
public static class JetTemplate
{
    public const string ResourcePath = "Enemy/Jet";

    /// <summary>Height of the jet above its ground root.</summary>
    public const float CruiseHeight = 8f;

    /// <summary>Distance on the ground at which the root stops and the manoeuvre begins.</summary>
    public const float StandOff = 14f;

    /// <summary>Length of the attack manoeuvre in seconds.</summary>
    public const float ManoeuvreLength = 3.6f;

    private static readonly Color Skin = Color.FromHex("#8A96A8");
    private static readonly Color SkinLight = Color.FromHex("#C3CCD8");
    private static readonly Color SkinDark = Color.FromHex("#545E6E");
    private static readonly Color Glass = Color.FromHex("#2F3E5C");
    private static readonly Color Nozzle = Color.FromHex("#2B2B2B");
    private static readonly Color Afterburner = Color.FromHex("#FF9F1C");
    private static readonly Color Roundel = Color.FromHex("#EF476F");

    private static Mesh? airframe;
    private static AnimatorController? controller;

    /// <summary>Missiles mounted under the wings, one a side.</summary>
    public const int Pylons = 2;

    /// <summary>The flying child that carries the jet's behaviour; the root it reads its path from is its parent.</summary>
    public const string JetName = "Jet";

    public static void Register()
    {
        TemplateContracts.Register(
            ResourcePath,
            Build,
            TemplateLookup.At<RafaleBehavior>(JetName),
            TemplateLookup.At<DestinationSetter>(string.Empty),
            TemplateLookup.At<NavAgent>(string.Empty));
    }

    private static GameObject Build()
    {
        var material = SwallowMaterial.Create("Jet");
        int layer = GameLayers.Enemy;

        var root = GameObject.CreateTemplate("JetRoot");
        var agent = root.AddComponent<NavAgent>();
        agent.maxSpeed = 9f;
        agent.acceleration = 8f;
        agent.rotationSpeed = 120f;
        agent.radius = 0f;
        agent.stoppingDistance = StandOff;
        agent.slowdownDistance = 3f;
        root.AddComponent<DestinationSetter>();

        var jet = new GameObject(JetName, root.transform) { layer = layer };
        jet.transform.localPosition = new Vector3(0f, CruiseHeight, 0f);
        var frame = new GameObject("Airframe", jet.transform) { layer = layer };
        var hull = CityBuilder.Attach(frame, airframe ??= BuildAirframe(), material, castShadows: true);

        var box = jet.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.1f, 0f);
        box.size = new Vector3(4.6f, 1.4f, 6.2f);
        var animator = jet.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller ??= BuildController();

        var rafale = jet.AddComponent<RafaleBehavior>();
        rafale.slefTytpe = CreatTytpe.LevelEnemy05;
        rafale.rendererEnemy.Add(hull);
        rafale.enemyBody = jet.transform;
        rafale.missoleContainer.Add(MountMissile(frame.transform, "MissileL", new Vector3(-1.35f, -0.32f, 0.1f)));
        rafale.missoleContainer.Add(MountMissile(frame.transform, "MissileR", new Vector3(1.35f, -0.32f, 0.1f)));
        return root;
    }

    /// <summary>
    /// A missile under a wing. It is also the template of the missile it fires, so it carries the vehicles'
    /// missile component with the same blast as the other vehicles' missiles.
    /// </summary>
    private static Transform MountMissile(Transform wing, string name, Vector3 local)
    {
        var ob = new GameObject(name, wing);
        ob.transform.localPosition = local;
        var template = Resources.Load(ProjectileTemplates.EnemyMissilePath);
        var look = template?.GetComponent<MeshFilter>();
        var lookRenderer = template?.GetComponent<MeshRenderer>();
        if (look?.sharedMesh is { } mesh && lookRenderer?.sharedMaterial is { } missileMaterial)
        {
            CityBuilder.Attach(ob, mesh, missileMaterial, castShadows: false);
        }

        var line = ob.AddComponent<LineRenderer>();
        line.startWidth = 0.1f;
        line.endWidth = 0.04f;
        line.startColor = new Color(1f, 0.25f, 0.2f, 0.55f);
        line.endColor = new Color(1f, 0.1f, 0.1f, 0.3f);
        line.castShadows = false;
        line.ReservePositions(MissileBehavior.PathPoints);
        var shake = ob.AddComponent<ImpulseSource>();
        shake.amplitudeGain = 0.2f;
        var missile = ob.AddComponent<MissileEnemy>();
        missile.radius = ProjectileTemplates.EnemyMissileRadius;
        missile.layerMask = GameLayerMasks.Player;
        missile.isgrenade = false;
        missile.effectObject = Resources.Load(EffectTemplates.ExplosionPath);
        return ob.transform;
    }

    /// <summary>Fuselage with a pointed nose, dark canopy, delta wings, canards, one fin and the nozzle. Nose toward +z.</summary>
    private static Mesh BuildAirframe()
    {
        var b = new MeshBuilder();
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);

        // Fuselage: a long tube, nose cone forward, nozzle back.
        b.Placement = alongZ * Matrix4x4.CreateTranslation(0f, 0f, -2.4f);
        b.Cylinder(Vector3.Zero, 0.42f, 3.6f, 8, Skin);
        b.Cylinder(new Vector3(0f, 3.6f, 0f), 0.42f, 1.5f, 8, SkinLight, topRadius: 0f);
        b.Cylinder(new Vector3(0f, -0.35f, 0f), 0.34f, 0.35f, 8, Nozzle);
        b.Cylinder(new Vector3(0f, -0.45f, 0f), 0.22f, 0.12f, 7, Afterburner);
        b.Placement = Matrix4x4.Identity;

        // Canopy and the spine behind it.
        b.Ball(new Vector3(0f, 0.38f, 1.1f), new Vector3(0.3f, 0.28f, 0.8f), 8, 4, Glass);
        b.Box(new Vector3(0f, 0.34f, -0.6f), new Vector3(0.4f, 0.18f, 2.2f), SkinDark);

        // Delta wings: a flat wedge each side, swept back from the fuselage.
        foreach (float side in new[] { -1f, 1f })
        {
            var rootFront = new Vector3(0.35f * side, 0f, 0.6f);
            var rootBack = new Vector3(0.35f * side, 0f, -2.3f);
            var tip = new Vector3(2.45f * side, 0f, -2.1f);
            var up = new Vector3(0f, 0.07f, 0f);
            if (side < 0f)
            {
                b.Triangle(rootFront + up, rootBack + up, tip + up, Skin);
                b.Triangle(rootFront - up, tip - up, rootBack - up, SkinDark);
            }
            else
            {
                b.Triangle(rootFront + up, tip + up, rootBack + up, Skin);
                b.Triangle(rootFront - up, rootBack - up, tip - up, SkinDark);
            }

            b.Quad(rootBack + up, rootBack - up, tip - up, tip + up, SkinDark);
            b.Box(new Vector3(1.6f * side, 0.09f, -1.65f), new Vector3(0.45f, 0.03f, 0.45f), Roundel);

            // Canards ahead of the wings, and the pylon the missile hangs on.
            b.Box(new Vector3(0.75f * side, 0.12f, 1.45f), new Vector3(0.85f, 0.05f, 0.35f), SkinDark);
            b.Box(new Vector3(1.35f * side, -0.15f, 0f), new Vector3(0.08f, 0.2f, 0.7f), SkinDark);
        }

        // The fin.
        b.Quad(new Vector3(0f, 0.3f, -0.9f), new Vector3(0f, 1.55f, -2.15f), new Vector3(0f, 1.55f, -2.55f), new Vector3(0f, 0.3f, -2.5f), SkinDark);
        b.Quad(new Vector3(0f, 0.3f, -2.5f), new Vector3(0f, 1.55f, -2.55f), new Vector3(0f, 1.55f, -2.15f), new Vector3(0f, 0.3f, -0.9f), SkinDark);
        return b.Build("JetAirframe");
    }

    /// <summary>
    /// "Cruise": the airframe sways a little. "Attack": the jet (its own transform above the root) dives past
    /// the creature, pulls up with a barrel roll and levels out <see cref="CruiseHeight"/> up, 36 units on.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var cruise = new AnimationClip(RafaleBehavior.CruiseState, loop: true);
        cruise.Track("Airframe")
            .AddRotation(0f, new Vector3(0f, 0f, 0f))
            .AddRotation(0.8f, new Vector3(0f, 0f, 6f))
            .AddRotation(1.6f, new Vector3(0f, 0f, 0f))
            .AddRotation(2.4f, new Vector3(0f, 0f, -6f))
            .AddRotation(3.2f, new Vector3(0f, 0f, 0f));

        float h = CruiseHeight;
        var attack = new AnimationClip(RafaleBehavior.AttackState, loop: false);
        attack.Track(string.Empty)
            .AddPosition(0f, new Vector3(0f, h, 0f))
            .AddPosition(0.6f, new Vector3(0f, h - 1.5f, 5f))
            .AddPosition(1.4f, new Vector3(0f, h - 4f, 14f))
            .AddPosition(2.2f, new Vector3(0f, h - 3f, 23f))
            .AddPosition(3f, new Vector3(0f, h - 0.5f, 31f))
            .AddPosition(ManoeuvreLength, new Vector3(0f, h, 36f))
            .AddRotation(0f, Vector3.Zero)
            .AddRotation(0.6f, new Vector3(14f, 0f, 0f))
            .AddRotation(1.4f, new Vector3(4f, 0f, 0f))
            .AddRotation(2.2f, new Vector3(-18f, 0f, 0f))
            .AddRotation(3f, new Vector3(-8f, 0f, 0f))
            .AddRotation(ManoeuvreLength, Vector3.Zero);
        attack.Track("Airframe")
            .AddRotation(0f, Vector3.Zero)
            .AddRotation(2f, Vector3.Zero)
            .AddRotation(2.3f, new Vector3(0f, 0f, 90f))
            .AddRotation(2.6f, new Vector3(0f, 0f, 180f))
            .AddRotation(2.9f, new Vector3(0f, 0f, 270f))
            .AddRotation(3.2f, new Vector3(0f, 0f, 360f))
            .AddRotation(ManoeuvreLength, Vector3.Zero);
        attack.AddEvent(ManoeuvreLength - 0.02f, "CloseAnimtor");

        var result = new AnimatorController("Jet");
        result.AddState(RafaleBehavior.CruiseState, cruise);
        result.AddState(RafaleBehavior.AttackState, attack);
        result.defaultState = RafaleBehavior.CruiseState;
        return result;
    }
}
