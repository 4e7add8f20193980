using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>
/// The mech of the city: a big white, blue and red low-poly robot (about 5.5 tall) with a V-fin, a backpack
/// turret and two shoulder cannons, placed inactive for the spawner to bring in; its health bar on the screen
/// canvas; and the red strike marker it lays on the creature's spot.
/// </summary>
public static class MechTemplate
{
    /// <summary>Level of the mech: the creature swallows it from "Bigger" level 6 on, and it pays 60.</summary>
    public const CreatTytpe Level = CreatTytpe.LevelEnemy07;

    /// <summary>The animated model: the mech's first child.</summary>
    public const string ModelName = "Model";
    public const int ModelIndex = 0;

    /// <summary>Walking speed: a slow, heavy stride, well below the creature's.</summary>
    public const float WalkSpeed = 1.6f;

    /// <summary>Radius of the strike marker at scale 1 (at the attack's scale 1.5 it covers the missile's blast).</summary>
    public const float MarkerRadius = ProjectileTemplates.EnemyMissileRadius / GundamBehavior.MarkerScale;

    private static readonly Color Armour = Color.FromHex("#EEF1F5");
    private static readonly Color ArmourShade = Color.FromHex("#B8C0CC");
    private static readonly Color Chest = Color.FromHex("#2F5BD3");
    private static readonly Color Trim = Color.FromHex("#E0303A");
    private static readonly Color Fin = Color.FromHex("#FFC83D");
    private static readonly Color Visor = Color.FromHex("#52F29A");
    private static readonly Color Joint = Color.FromHex("#3A3F4B");
    private static readonly Color Barrel = Color.FromHex("#4B5160");
    private static readonly Color MarkerRed = new(1f, 0.18f, 0.15f, 0.55f);
    private static readonly Color MarkerCore = new(1f, 0.85f, 0.3f, 0.7f);

    private static Mesh? legMesh;
    private static Mesh? bodyMesh;
    private static Mesh? turretMesh;
    private static Mesh? cannonMesh;
    private static Mesh? markerMesh;
    private static AnimatorController? controller;
    private static GameObject? marker;

    static MechTemplate()
    {
        // The marker is a template of the engine that made it; a fresh engine builds its own.
        Engine.Resetting += static () => marker = null;
    }

    /// <summary>
    /// Builds the mech (inactive) at <paramref name="position"/> in the scene being built, with its health bar on
    /// <paramref name="canvas"/>; returns its behaviour.
    /// </summary>
    public static GundamBehavior AddToScene(Transform canvas, Vector3 position)
    {
        var material = SwallowMaterial.Create("Mech");

        var root = new GameObject("Gundam");
        root.layer = GameLayers.Enemy;
        root.transform.position = position;
        var model = Child(root.transform, ModelName, Vector3.Zero);
        var animator = model.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller ??= BuildController();

        var mech = root.AddComponent<GundamBehavior>();
        var legL = Child(model, "LegL", new Vector3(-0.6f, 2.3f, 0f));
        var legR = Child(model, "LegR", new Vector3(0.6f, 2.3f, 0f));
        mech.rendererEnemy.Add(CityBuilder.Attach(legL.gameObject, legMesh ??= BuildLeg(), material));
        mech.rendererEnemy.Add(CityBuilder.Attach(legR.gameObject, legMesh, material));
        var upper = Child(model, "Upper", Vector3.Zero);
        mech.rendererEnemy.Add(CityBuilder.Attach(upper.gameObject, bodyMesh ??= BuildBody(), material));

        // The turret sits on the back; the cannons ride on slides (the launchers' parents) that recoil along z.
        var turret = Child(upper, "Turret", new Vector3(0f, 3.75f, -0.55f));
        mech.rendererEnemy.Add(CityBuilder.Attach(turret.gameObject, turretMesh ??= BuildTurret(), material));
        foreach (float side in new[] { -1f, 1f })
        {
            var mount = Child(turret, side < 0f ? "MountL" : "MountR", new Vector3(0.72f * side, 0.6f, 0f));
            mount.localScale = new Vector3(0.35f);
            var slide = Child(mount, side < 0f ? "SlideL" : "SlideR", Vector3.Zero);
            mech.rendererEnemy.Add(CityBuilder.Attach(slide.gameObject, cannonMesh ??= BuildCannon(), material));
            mech.luncher.Add(Child(slide, "Launcher", new Vector3(0f, 0f, 5.6f)));
        }

        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 2.7f, 0f);
        box.size = new Vector3(3f, 5.4f, 2.2f);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var agent = root.AddComponent<NavAgent>();
        agent.maxSpeed = WalkSpeed;
        agent.acceleration = 6f;
        agent.radius = 1.2f;
        agent.stoppingDistance = 6f;
        agent.rotationSpeed = 120f;
        root.AddComponent<DestinationSetter>();

        mech.slefTytpe = Level;
        mech.enemyBody = upper;
        mech.rig = body;
        mech.turretOb = turret;
        mech.pointOfMissileProfabs = Marker();
        mech.missilPrefabs = Resources.Load(ProjectileTemplates.EnemyMissilePath);
        (mech.barRoot, mech.barbloodImage) = HealthBar(canvas);
        mech.barRoot.gameObject.SetActive(false);
        root.SetActive(false);
        return mech;
    }

    /// <summary>The strike marker template: a flat red target ring with a hot centre, lying on the ground.</summary>
    public static GameObject Marker()
    {
        if (marker is not null)
        {
            return marker;
        }

        marker = GameObject.CreateTemplate("MechStrikePoint");
        var glow = new Material("MechStrikePoint") { color = Color.White, emission = 0.6f, transparent = true, renderQueue = 3000 };
        CityBuilder.Attach(marker, markerMesh ??= BuildMarker(), glow, castShadows: false);
        return marker;
    }

    private static (RectTransform Root, Image Fill) HealthBar(Transform canvas)
    {
        var back = UiFactory.Panel(canvas, "GundamBloodBar", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 24f), new Color(0.1f, 0.1f, 0.16f, 0.8f));
        back.raycastTarget = false;
        var fill = UiFactory.Panel(back.transform, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(190f, 14f), Color.FromHex("#FF7A3D"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        return (back.rectTransform, fill);
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var child = new GameObject(name, parent);
        child.layer = GameLayers.Enemy;
        child.transform.localPosition = local;
        return child.transform;
    }

    /// <summary>One leg hanging from its hip at the origin: thigh, knee guard, shin and a broad foot.</summary>
    private static Mesh BuildLeg()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, -0.1f, 0f), new Vector3(0.55f, 0.35f, 0.55f), Joint);
        b.Box(new Vector3(0f, -0.7f, 0f), new Vector3(0.62f, 0.95f, 0.7f), Armour);
        b.Box(new Vector3(0f, -1.2f, 0.3f), new Vector3(0.5f, 0.35f, 0.25f), Trim);
        b.Box(new Vector3(0f, -1.6f, 0f), new Vector3(0.75f, 1.05f, 0.82f), Armour, ArmourShade);
        b.Box(new Vector3(0f, -1.45f, 0.42f), new Vector3(0.4f, 0.5f, 0.06f), Chest);
        b.Box(new Vector3(0f, -2.15f, 0.18f), new Vector3(0.95f, 0.3f, 1.35f), Trim, ArmourShade);
        return b.Build("MechLeg");
    }

    /// <summary>Waist, blue chest with yellow vents, shoulders, arms and fists, and the head with its V-fin.</summary>
    private static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 2.4f, 0f), new Vector3(1.5f, 0.45f, 0.95f), Armour);
        b.Box(new Vector3(0f, 2.42f, 0.5f), new Vector3(0.5f, 0.35f, 0.1f), Trim);
        b.Box(new Vector3(0f, 3.15f, 0f), new Vector3(2.1f, 1.15f, 1.25f), Chest);
        b.Box(new Vector3(-0.45f, 3.3f, 0.64f), new Vector3(0.55f, 0.32f, 0.06f), Fin);
        b.Box(new Vector3(0.45f, 3.3f, 0.64f), new Vector3(0.55f, 0.32f, 0.06f), Fin);
        b.Box(new Vector3(0f, 2.72f, 0.58f), new Vector3(0.9f, 0.2f, 0.12f), Trim);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(1.35f * side, 3.45f, 0f), new Vector3(0.85f, 0.8f, 0.95f), Armour, ArmourShade);
            b.Box(new Vector3(1.35f * side, 3.88f, 0f), new Vector3(0.7f, 0.12f, 0.8f), Trim);
            b.Box(new Vector3(1.4f * side, 2.6f, 0.05f), new Vector3(0.5f, 1.05f, 0.55f), Armour);
            b.Box(new Vector3(1.4f * side, 1.95f, 0.1f), new Vector3(0.55f, 0.42f, 0.55f), Joint);
        }

        b.Box(new Vector3(0f, 3.82f, 0.02f), new Vector3(0.4f, 0.2f, 0.4f), Joint);
        b.Box(new Vector3(0f, 4.2f, 0.05f), new Vector3(0.66f, 0.62f, 0.66f), Armour, ArmourShade);
        b.Box(new Vector3(0f, 4.22f, 0.39f), new Vector3(0.48f, 0.14f, 0.04f), Visor);
        b.Box(new Vector3(0f, 3.97f, 0.39f), new Vector3(0.22f, 0.14f, 0.06f), Trim);

        // The V-fin: two yellow blades rising from the forehead.
        var o = new Vector3(0f, 4.42f, 0.4f);
        foreach (float side in new[] { -1f, 1f })
        {
            var tip = o + new Vector3(0.62f * side, 0.5f, -0.05f);
            var a = o + new Vector3(0f, -0.06f, 0f);
            var c = o + new Vector3(0.08f * side, 0.1f, 0f);
            // Both faces: the blade is seen from the front and from above.
            b.Triangle(a, tip, c, Fin);
            b.Triangle(a, c, tip, Fin);
        }

        b.Box(o, new Vector3(0.16f, 0.16f, 0.08f), Trim);
        return b.Build("MechBody");
    }

    /// <summary>The backpack turret: a grey block with red side fins.</summary>
    private static Mesh BuildTurret()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0f, -0.1f), new Vector3(1.2f, 1.05f, 0.7f), ArmourShade, Armour);
        b.Box(new Vector3(0f, 0.25f, -0.5f), new Vector3(0.8f, 0.4f, 0.2f), Joint);
        b.Box(new Vector3(-0.68f, 0.1f, -0.1f), new Vector3(0.14f, 0.7f, 0.5f), Trim);
        b.Box(new Vector3(0.68f, 0.1f, -0.1f), new Vector3(0.14f, 0.7f, 0.5f), Trim);
        return b.Build("MechTurret");
    }

    /// <summary>A shoulder cannon along +z in the mount's units (the mount is scaled down): breech, long barrel, red muzzle.</summary>
    private static Mesh BuildCannon()
    {
        var b = new MeshBuilder { Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) };
        b.Box(new Vector3(0f, -1.2f, 0f), new Vector3(1.5f, 2.2f, 1.5f), ArmourShade);
        b.Cylinder(new Vector3(0f, -0.2f, 0f), 0.55f, 5f, 8, Barrel);
        b.Cylinder(new Vector3(0f, 4.6f, 0f), 0.72f, 0.8f, 8, Trim);
        return b.Build("MechCannon");
    }

    /// <summary>A flat ring of <see cref="MarkerRadius"/> with a cross and a hot centre, a little above the ground.</summary>
    private static Mesh BuildMarker()
    {
        var b = new MeshBuilder();
        const int segments = 20;
        float outer = MarkerRadius;
        float inner = MarkerRadius * 0.8f;
        const float y = 0.05f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var o0 = new Vector3(MathF.Sin(a0) * outer, y, MathF.Cos(a0) * outer);
            var o1 = new Vector3(MathF.Sin(a1) * outer, y, MathF.Cos(a1) * outer);
            var i0 = new Vector3(MathF.Sin(a0) * inner, y, MathF.Cos(a0) * inner);
            var i1 = new Vector3(MathF.Sin(a1) * inner, y, MathF.Cos(a1) * inner);
            b.Quad(o0, o1, i1, i0, MarkerRed);
        }

        b.Box(new Vector3(0f, y, 0f), new Vector3(outer * 1.3f, 0.02f, 0.12f), MarkerRed);
        b.Box(new Vector3(0f, y + 0.01f, 0f), new Vector3(0.12f, 0.02f, outer * 1.3f), MarkerRed);
        b.Cylinder(new Vector3(0f, y, 0f), outer * 0.22f, 0.04f, 10, MarkerCore);
        return b.Build("MechStrikePoint");
    }

    /// <summary>Walk: heavy leg swings, the upper body bobs with each step.</summary>
    private static AnimatorController BuildController()
    {
        var walk = new AnimationClip("Walk", loop: true);
        const float t = 1.2f;
        walk.Track("LegL").AddRotation(0f, new Vector3(22f, 0f, 0f)).AddRotation(t * 0.5f, new Vector3(-22f, 0f, 0f)).AddRotation(t, new Vector3(22f, 0f, 0f));
        walk.Track("LegR").AddRotation(0f, new Vector3(-22f, 0f, 0f)).AddRotation(t * 0.5f, new Vector3(22f, 0f, 0f)).AddRotation(t, new Vector3(-22f, 0f, 0f));
        walk.Track("Upper")
            .AddPosition(0f, Vector3.Zero).AddPosition(t * 0.25f, new Vector3(0f, -0.12f, 0f)).AddPosition(t * 0.5f, Vector3.Zero)
            .AddPosition(t * 0.75f, new Vector3(0f, -0.12f, 0f)).AddPosition(t, Vector3.Zero);
        var result = new AnimatorController("Mech");
        result.AddState("Walk", walk);
        result.defaultState = "Walk";
        return result;
    }
}
