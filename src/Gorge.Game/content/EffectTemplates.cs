using System.Numerics;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// The hit and blast effects (each plays when the pool hands it out and switches its object off when its last
/// particle dies, so the pool reuses it), and the scene pieces of the shield and meteorite skills: the glass
/// fragments, the meteorite with its stone, fall effect and ground mark.
/// </summary>
public static class EffectTemplates
{
    public const string ExplosionPath = "Effect/Explosion";
    public const string PlayerBloodPath = "Effect/PlayerBlood";

    /// <summary>The meteorite skill object in the city, and its falling stone.</summary>
    public const string MeteoriteName = "Meteorite";
    public const string MeteoriteStone = "stone";

    /// <summary>Number of glass fragments of a shattered shield.</summary>
    public const int FragmentCount = 16;

    private static readonly Color Fire = Color.FromHex("#FFB703");
    private static readonly Color FireHot = Color.FromHex("#FFF3B0");
    private static readonly Color FireDeep = Color.FromHex("#FB5607");
    private static readonly Color SmokeLight = new(0.55f, 0.52f, 0.58f, 0.85f);
    private static readonly Color SmokeDark = new(0.25f, 0.22f, 0.27f, 0.8f);
    private static readonly Color Blood = Color.FromHex("#FF2E63");
    private static readonly Color BloodLight = Color.FromHex("#FF8FAB");
    private static readonly Color Glass = new(0.7f, 0.92f, 1f, 0.75f);
    private static readonly Color GlassEdge = new(0.92f, 0.98f, 1f, 0.9f);
    private static readonly Color Rock = Color.FromHex("#7A4E2D");
    private static readonly Color RockHot = Color.FromHex("#FF7B00");
    private static readonly Color Scorch = new(0.22f, 0.12f, 0.08f, 1f);

    private static Mesh? fragmentMesh;
    private static Mesh? stoneMesh;

    public static void Register()
    {
        TemplateContracts.Register(ExplosionPath, BuildExplosion, TemplateLookup.At<ParticleSystem>(string.Empty));
        TemplateContracts.Register(PlayerBloodPath, BuildPlayerBlood, TemplateLookup.At<ParticleSystem>(string.Empty));
    }

    /// <summary>
    /// Dresses the built main scene: the shield's glass fragments and its first countdown, the wobble of the
    /// bubble (<see cref="ShielfPunch"/> with a trigger the size of the bubble, so it shakes as enemies walk into
    /// it), the meteorite (added to the skill manager's list) and the camera's shake listener.
    /// </summary>
    public static void AddToScene(PlayerBehavior player, SkillManager skills, Camera? camera)
    {
        var shield = player.transform.Find(PlayerLayout.Shield)?.GetComponent<ShieldBehavior>();
        if (shield != null)
        {
            shield.skillType = SkillType.levelShield;

            // Seeds the first countdown only: 0 raises the bubble on the first active frame after the pick.
            shield.timer = 0f;
            shield.glassFragmentsContainer = BuildGlassFragments().transform;
            AddWobble(shield);
        }

        var meteorite = BuildMeteorite(player.transform.position);
        if (!skills.skillList.Contains(meteorite))
        {
            skills.skillList.Add(meteorite);
        }

        if (camera != null && camera.GetComponent<ImpulseListener>() == null)
        {
            camera.gameObject.AddComponent<ImpulseListener>();
        }
    }

    private static void AddWobble(ShieldBehavior shield)
    {
        if (shield.transform.childCount <= PlayerLayout.BubbleIndex)
        {
            return;
        }

        var bubble = shield.transform.GetChild(PlayerLayout.BubbleIndex).gameObject;
        if (bubble.GetComponent<ShielfPunch>() != null)
        {
            return;
        }

        var bounds = bubble.GetComponent<MeshFilter>()?.sharedMesh?.bounds;
        var trigger = bubble.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        if (bounds is { } b)
        {
            trigger.center = b.center;
            trigger.radius = MathF.Max(b.extents.X, b.extents.Z);
        }

        bubble.layer = shield.gameObject.layer;
        bubble.AddComponent<ShielfPunch>();

        // The bubble is first raised in play, long after the city was built.
        trigger.MakeShapeAhead();
    }

    /// <summary>A fireball burst inside a rising cloud of smoke, about 0.9 s.</summary>
    private static GameObject BuildExplosion()
    {
        var root = GameObject.CreateTemplate("Explosion");
        var smoke = root.AddComponent<ParticleSystem>();
        OneShot(smoke, 1.1f);
        smoke.main.startLifetime = new ParticleRange(0.6f, 1.0f);
        smoke.main.startSpeed = new ParticleRange(1.2f, 2.6f);
        smoke.main.startSize = new ParticleRange(1.0f, 1.8f);
        smoke.main.startColor = new ParticleColorRange(SmokeLight, SmokeDark);
        smoke.main.gravityModifier = -0.15f;
        smoke.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        smoke.shape.radius = 0.8f;
        smoke.emission.AddBurst(0.05f, 18);
        smoke.sizeOverLifetime.enabled = true;
        smoke.sizeOverLifetime.start = 0.6f;
        smoke.sizeOverLifetime.end = 1.4f;
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.start = Color.White;
        smoke.colorOverLifetime.end = Color.Clear;
        smoke.material = new Material("ExplosionSmoke") { color = Color.White, transparent = true, renderQueue = 3000, mainTexture = null };

        var fireObject = new GameObject("Fire", root.transform);
        var fire = fireObject.AddComponent<ParticleSystem>();
        OneShot(fire, 0.6f);
        fire.main.stopAction = ParticleSystemStopAction.None;
        fire.main.startLifetime = new ParticleRange(0.25f, 0.55f);
        fire.main.startSpeed = new ParticleRange(4f, 9f);
        fire.main.startSize = new ParticleRange(0.7f, 1.4f);
        fire.main.startColor = new ParticleColorRange(FireHot, FireDeep);
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.shape.radius = 0.4f;
        fire.emission.AddBurst(0f, 36);
        fire.sizeOverLifetime.enabled = true;
        fire.sizeOverLifetime.start = 1f;
        fire.sizeOverLifetime.end = 0.2f;
        fire.colorOverLifetime.enabled = true;
        fire.colorOverLifetime.start = Color.White;
        fire.colorOverLifetime.end = Fire.WithAlpha(0f);
        fire.material = new Material("ExplosionFire") { color = Color.White, emission = 1f, transparent = true, renderQueue = 3100 };
        return root;
    }

    /// <summary>A bright pink splash where an enemy bullet hit the creature, about 0.6 s.</summary>
    private static GameObject BuildPlayerBlood()
    {
        var root = GameObject.CreateTemplate("PlayerBlood");
        var splash = root.AddComponent<ParticleSystem>();
        OneShot(splash, 0.6f);
        splash.main.startLifetime = new ParticleRange(0.3f, 0.6f);
        splash.main.startSpeed = new ParticleRange(2.5f, 5f);
        splash.main.startSize = new ParticleRange(0.18f, 0.35f);
        splash.main.startColor = new ParticleColorRange(Blood, BloodLight);
        splash.main.gravityModifier = 1.2f;
        splash.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        splash.shape.radius = 0.15f;
        splash.emission.AddBurst(0f, 14);
        splash.sizeOverLifetime.enabled = true;
        splash.sizeOverLifetime.start = 1f;
        splash.sizeOverLifetime.end = 0.3f;
        splash.material = new Material("PlayerBlood") { color = Color.White, emission = 0.9f, transparent = true, renderQueue = 3100 };
        return root;
    }

    /// <summary>A system that plays once when its object turns active and switches the object off when done.</summary>
    private static void OneShot(ParticleSystem system, float duration)
    {
        system.main.loop = false;
        system.main.duration = duration;
        system.main.playOnAwake = true;
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.main.maxParticles = 64;
        system.main.stopAction = ParticleSystemStopAction.Disable;
        system.emission.rateOverTime = 0f;
    }

    /// <summary>The shield's shards, laid out on the bubble (centre 1 above the ground), hidden until a break.</summary>
    public static GameObject BuildGlassFragments()
    {
        var container = new GameObject("GlassFragments");
        var material = new Material("GlassFragment") { color = Color.White, emission = 0.55f, transparent = true, renderQueue = 3050 };
        fragmentMesh ??= BuildFragmentMesh();
        for (int i = 0; i < FragmentCount; i++)
        {
            // A Fibonacci spiral spreads the shards evenly over the sphere.
            float y = 1f - ((i + 0.5f) * 2f / FragmentCount);
            float ring = MathF.Sqrt(1f - (y * y));
            float a = i * 2.39996f;
            var direction = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
            var shard = new GameObject("Shard" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), container.transform);
            shard.transform.localPosition = new Vector3(0f, 1f, 0f) + (direction * 1.35f);
            shard.transform.localRotation = Rotation.LookRotation(direction, MathF.Abs(y) > 0.95f ? Vector3.UnitX : Vector3.UnitY) * Rotation.Euler(0f, 0f, i * 37f);
            CityBuilder.Attach(shard, fragmentMesh, material, castShadows: false);
        }

        container.SetActive(false);
        return container;
    }

    private static Mesh BuildFragmentMesh()
    {
        var b = new MeshBuilder();
        var top = new Vector3(0f, 0.32f, 0f);
        var left = new Vector3(-0.26f, -0.2f, 0f);
        var right = new Vector3(0.3f, -0.14f, 0f);
        var back = new Vector3(0.02f, 0f, -0.05f);
        b.Triangle(top, right, left, Glass);
        b.Triangle(top, left, back, GlassEdge);
        b.Triangle(top, back, right, GlassEdge);
        b.Triangle(left, right, back, Glass);
        return b.Build("GlassFragment");
    }

    /// <summary>
    /// The meteorite skill object near <paramref name="near"/>: tilted so its local z points up and a little ahead
    /// (the stone falls along it), with the "stone" child, its fire trail and the ground mark.
    /// </summary>
    public static MeteoriteBehavior BuildMeteorite(Vector3 near)
    {
        var root = new GameObject(MeteoriteName);
        root.transform.position = new Vector3(near.X, 0.05f, near.Z);
        root.transform.rotation = Rotation.Euler(-62f, 20f, 0f);

        var stone = new GameObject(MeteoriteStone, root.transform);
        stoneMesh ??= BuildStoneMesh();
        var rock = new Material("Meteorite") { color = Color.White, emission = 0.35f };
        CityBuilder.Attach(stone, stoneMesh, rock, castShadows: true);

        var trail = new GameObject("FallFire", stone.transform);
        var fire = trail.AddComponent<ParticleSystem>();
        fire.main.loop = true;
        fire.main.duration = 1f;
        fire.main.playOnAwake = true;
        fire.main.simulationSpace = ParticleSystemSimulationSpace.World;
        fire.main.maxParticles = 96;
        fire.main.startLifetime = new ParticleRange(0.35f, 0.7f);
        fire.main.startSpeed = new ParticleRange(0.3f, 1.2f);
        fire.main.startSize = new ParticleRange(1.2f, 2.2f);
        fire.main.startColor = new ParticleColorRange(FireHot, FireDeep);
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.shape.radius = 0.8f;
        fire.emission.rateOverTime = 70f;
        fire.sizeOverLifetime.enabled = true;
        fire.sizeOverLifetime.start = 1f;
        fire.sizeOverLifetime.end = 0.1f;
        fire.colorOverLifetime.enabled = true;
        fire.colorOverLifetime.start = Color.White;
        fire.colorOverLifetime.end = SmokeDark.WithAlpha(0f);
        fire.material = new Material("MeteoriteFire") { color = Color.White, emission = 1f, transparent = true, renderQueue = 3100 };
        trail.SetActive(false);
        stone.SetActive(false);

        // The mark lies flat on the ground whatever the object's tilt.
        var markObject = new GameObject("Mark", root.transform);
        markObject.transform.rotation = Quaternion.Identity;
        var mark = markObject.AddComponent<SpriteRenderer>();
        mark.sprite = "softcircle";
        mark.alignment = SpriteAlignment.Ground;
        mark.size = new Vector2(7f, 7f);
        mark.color = Scorch.WithAlpha(0f);
        markObject.SetActive(false);

        root.AddComponent<ImpulseSource>();
        var meteorite = root.AddComponent<MeteoriteBehavior>();
        meteorite.skillType = SkillType.levelMeteorite;
        meteorite._particleSystem = fire;
        meteorite._color = Scorch.WithAlpha(0f);
        return meteorite;
    }

    private static Mesh BuildStoneMesh()
    {
        var b = new MeshBuilder();
        b.Ball(Vector3.Zero, new Vector3(1.2f, 1.05f, 1.15f), 7, 4, Rock);
        b.Ball(new Vector3(0.35f, 0.3f, -0.4f), new Vector3(0.55f), 5, 3, RockHot);
        b.Ball(new Vector3(-0.4f, -0.25f, -0.3f), new Vector3(0.45f), 5, 3, RockHot);
        return b.Build("MeteoriteStone");
    }
}
