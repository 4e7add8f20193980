/*
 * Builds the missiles, bullets and black hole of the game as templates, and equips soldiers to
 * fire. Register ties each resource path to its builder and to the components that must be found
 * on the result; code then gets a template through Resources.Load with the same path, as AddTo and
 * ArmSoldier do. The builders share a pattern: mesh and material first, then child objects and
 * trails, then the behaviour with its settings. ArmSoldier and AddFireState belong together, since
 * the fire clip raises the shot event for an armed soldier's animated model.
 */
using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Content;

/// <summary>
/// The projectile templates of the creature's skills, in the order the game manager lists them: 0 missile,
/// 1 player bullet, 2 black hole. Low-poly, bright and readable from the follow camera.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// These paths are the keys for both registration and loading, so a path must be registered
    /// before anything loads it.
    /// </summary>
    public const string MissilePath = "Bullet/Missile";
    public const string PlayerBulletPath = "Bullet/PlayerBullet";
    public const string HolePath = "Bullet/Hole";
    public const string EnemyBulletPath = "Bullet/EnemyBullet";
    public const string EnemyMissilePath = "Bullet/EnemyMissile";

    /// <summary>Blood a soldier's bullet costs the creature.</summary>
    public const int SoldierGunPower = 1;

    /// <summary>Blast radius of the vehicles' missile.</summary>
    public const float EnemyMissileRadius = 2.5f;

    /// <summary>Blast radius of the player's missile.</summary>
    public const float MissileRadius = 6f;

    private static readonly Color MissileWhite = Color.FromHex("#F4F1EA");
    private static readonly Color MissileRed = Color.FromHex("#EF476F");
    private static readonly Color Flame = Color.FromHex("#FFB703");
    /// <summary>
    /// The alpha of 0.6 needs the transparent material that the impact mark gives it.
    /// </summary>
    private static readonly Color Smoke = new(0.25f, 0.23f, 0.27f, 0.6f);
    private static readonly Color BulletGold = Color.FromHex("#FFE066");
    private static readonly Color HoleRim = Color.FromHex("#9B7BFF");
    private static readonly Color HoleMid = Color.FromHex("#3A1E7C");
    private static readonly Color HoleCore = Color.FromHex("#0D0620");
    private static readonly Color SoldierBlood = Color.FromHex("#E63946");
    private static readonly Color SoldierBloodLight = Color.FromHex("#FF8FA3");
    private static readonly Color Tracer = Color.FromHex("#FF5A1F");
    private static readonly Color TracerCore = Color.FromHex("#FFE8A3");
    private static readonly Color EnemyMissileBody = Color.FromHex("#3D4A2A");
    private static readonly Color EnemyMissileTip = Color.FromHex("#FF3B30");

    public static void Register()
    {
        // The missile has child objects to check and takes its lookups from MissileLayout; the
        // simpler templates only require their behaviour on the root, which the empty path
        // selects.
        TemplateContracts.Register(MissilePath, BuildMissile, MissileLayout.Lookups());
        TemplateContracts.Register(PlayerBulletPath, BuildPlayerBullet, TemplateLookup.At<PlayerBulletBehavior>(string.Empty));
        TemplateContracts.Register(HolePath, BuildHole, TemplateLookup.At<HoleBehavior>(string.Empty));
        TemplateContracts.Register(EnemyBulletPath, BuildEnemyBullet, TemplateLookup.At<EnemyBullet>(string.Empty));
        TemplateContracts.Register(EnemyMissilePath, BuildEnemyMissile, MissileLayout.EnemyLookups());
        EffectTemplates.Register();
    }

    /// <summary>Appends the three templates in the order of <see cref="SkillProjectileSlots"/> (missile, player bullet, black hole).</summary>
    public static void AddTo(List<GameObject> bulletListPrefabs)
    {
        // The position in the list is the slot number, so these three calls must keep their order.
        AddLoaded(bulletListPrefabs, MissilePath);
        AddLoaded(bulletListPrefabs, PlayerBulletPath);
        AddLoaded(bulletListPrefabs, HolePath);
    }

    /// <summary>
    /// A path that loads as null adds nothing and leaves no gap. The slot numbers therefore hold
    /// only when every earlier path has loaded.
    /// </summary>
    private static void AddLoaded(List<GameObject> into, string path)
    {
        var template = Resources.Load(path);
        if (template is not null)
        {
            into.Add(template);
        }
    }

    /// <summary>A white and red rocket along +z; children: the flame trail, a smoke puff, the impact mark (third).</summary>
    private static GameObject BuildMissile()
    {
        var material = new Material("Missile") { color = Color.White };
        var root = GameObject.CreateTemplate("Missile");
        // Cylinders are built upward along y; this quarter turn about x maps +y to +z, so the
        // rocket can be modelled standing up and still point along its flight.
        var b = new MeshBuilder { Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) };
        // After the turn the hull runs from z = -0.55 to 0.3. The nose starts there and, with a
        // top radius of 0, closes to a point at z = 0.68.
        b.Cylinder(new Vector3(0f, -0.55f, 0f), 0.17f, 0.85f, 8, MissileWhite);
        b.Cylinder(new Vector3(0f, 0.3f, 0f), 0.17f, 0.38f, 8, MissileRed, topRadius: 0f);
        // The band's radius is 0.01 larger than the hull's, which keeps it visible on the surface.
        b.Cylinder(new Vector3(0f, -0.15f, 0f), 0.18f, 0.12f, 8, MissileRed);
        b.Box(new Vector3(0f, -0.45f, 0f), new Vector3(0.62f, 0.22f, 0.04f), MissileRed);
        b.Box(new Vector3(0f, -0.45f, 0f), new Vector3(0.04f, 0.22f, 0.62f), MissileRed);
        CityBuilder.Attach(root, b.Build("Missile"), material);

        var (trail, puff, mark) = MissileLayout.AddChildren(root.transform);
        // The opposite turn maps +y to -z, so the flame points backward. It runs from z = -0.5 to
        // -1.05 and its wide end starts just inside the hull, whose tail is at -0.55.
        var flame = new MeshBuilder { Placement = Matrix4x4.CreateRotationX(-MathF.PI / 2f) };
        flame.Cylinder(new Vector3(0f, 0.5f, 0f), 0.14f, 0.55f, 7, Flame, topRadius: 0f);
        var glow = new Material("MissileFlame") { color = Color.White, emission = 0.8f };
        CityBuilder.Attach(trail, flame.Build("MissileFlame"), glow, castShadows: false);

        // Puts the puff behind the flame's tip at z = -1.05.
        puff.transform.localPosition = new Vector3(0f, 0f, -1.25f);
        var smokeMesh = new MeshBuilder();
        smokeMesh.Ball(Vector3.Zero, new Vector3(0.22f), 6, 4, new Color(0.85f, 0.85f, 0.88f));
        CityBuilder.Attach(puff, smokeMesh.Build("MissileSmoke"), material, castShadows: false);

        // The impact mark: a dark smoke cloud left where the missile burst, grown for 3 s after the blast.
        mark.transform.localScale = Vector3.Zero;
        var markMesh = new MeshBuilder();
        markMesh.Ball(Vector3.Zero, new Vector3(1.2f, 0.9f, 1.2f), 9, 5, Color.White);
        var smoke = new Material("MissileMark") { color = Smoke, transparent = true, renderQueue = 3000 };
        CityBuilder.Attach(mark, markMesh.Build("MissileMark"), smoke, castShadows: false);

        var line = root.AddComponent<LineRenderer>();
        line.startWidth = 0.08f;
        line.endWidth = 0.02f;
        line.startColor = new Color(1f, 1f, 1f, 0.5f);
        line.endColor = new Color(1f, 0.7f, 0.3f, 0.2f);
        line.castShadows = false;
        // Reserves as many points as MissileBehavior uses for its path, taken from the same
        // constant so that line and path can't drift apart.
        line.ReservePositions(MissileBehavior.PathPoints);

        var missile = root.AddComponent<MissileBehavior>();
        missile.radius = MissileRadius;
        // The mask picks the enemy layer for this missile; the vehicles' missile uses the player
        // layer instead.
        missile.layerMask = GameLayerMasks.Enemy;
        missile.isgrenade = false;
        // The explosion is looked up when the template is built, not at impact.
        missile.effectObject = Resources.Load(EffectTemplates.ExplosionPath);
        return root;
    }

    /// <summary>A glowing golden slug, slightly stretched along its flight.</summary>
    private static GameObject BuildPlayerBullet()
    {
        var root = GameObject.CreateTemplate("PlayerBullet");
        var b = new MeshBuilder();
        // The three extents are equal, so the mesh itself is a round ball.
        b.Ball(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), 8, 5, BulletGold);
        var glow = new Material("PlayerBullet") { color = Color.White, emission = 0.7f };
        CityBuilder.Attach(root, b.Build("PlayerBullet"), glow, castShadows: false);
        var bullet = root.AddComponent<PlayerBulletBehavior>();
        bullet.SetLife(5f, 20f);
        root.AddComponent<PlayerBullet>();
        return root;
    }

    /// <summary>A swirling purple disc on the ground with a black core; its trigger is tagged "Hole".</summary>
    private static GameObject BuildHole()
    {
        var material = new Material("Hole") { color = Color.White };
        var root = GameObject.CreateTemplate("Hole");
        root.tag = HoleBehavior.HoleTag;
        var b = new MeshBuilder();
        // The discs overlap, and each narrower one ends 0.02 higher than the one around it: the
        // tops lie at 0.07, 0.09 and 0.11. That keeps all three colours visible from above and
        // avoids coplanar faces.
        b.Cylinder(new Vector3(0f, 0.02f, 0f), 1f, 0.05f, 16, HoleRim);
        b.Cylinder(new Vector3(0f, 0.03f, 0f), 0.78f, 0.06f, 16, HoleMid);
        b.Cylinder(new Vector3(0f, 0.04f, 0f), 0.45f, 0.07f, 12, HoleCore);
        for (int i = 0; i < 6; i++)
        {
            // Swirl arms: little wedges around the core.
            float a = MathF.Tau * i / 6f;
            var at = new Vector3(MathF.Cos(a) * 0.62f, 0.1f, MathF.Sin(a) * 0.62f);
            b.Box(at, new Vector3(0.28f, 0.03f, 0.08f), HoleRim);
        }

        CityBuilder.Attach(root, b.Build("Hole"), material, castShadows: false);

        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // Equals the rim disc's radius of 1, so the area that triggers matches the area that is
        // drawn.
        trigger.radius = 1f;

        // The sparkle is an object of its own, handed to HoleBehavior below, so it can move and
        // draw its streak while the disc stays put.
        var trail = new GameObject("Trail", root.transform);
        var sparkle = new MeshBuilder();
        sparkle.Ball(new Vector3(0f, 0.3f, 0f), new Vector3(0.35f), 7, 4, HoleRim);
        var glow = new Material("HoleTrail") { color = new Color(1f, 1f, 1f, 0.6f), emission = 0.6f, transparent = true, renderQueue = 3000 };
        CityBuilder.Attach(trail, sparkle.Build("HoleTrail"), glow, castShadows: false);
        var streak = trail.AddComponent<TrailRenderer>();
        streak.time = 0.35f;
        streak.startWidth = 0.55f;
        streak.endWidth = 0f;
        streak.startColor = HoleRim;
        // Ends in the same colour at zero alpha, so the streak fades out without changing hue.
        streak.endColor = HoleRim.WithAlpha(0f);
        streak.minVertexDistance = 0.15f;
        streak.castShadows = false;

        var hole = root.AddComponent<HoleBehavior>();
        hole.trail = trail.transform;
        return root;
    }

    /// <summary>A soldier's round: a hot orange glowing pellet with a short streak behind it.</summary>
    private static GameObject BuildEnemyBullet()
    {
        var root = GameObject.CreateTemplate("EnemyBullet");
        var b = new MeshBuilder();
        b.Ball(Vector3.Zero, new Vector3(0.13f), 6, 4, TracerCore);
        var glow = new Material("EnemyBullet") { color = Color.White, emission = 1f };
        CityBuilder.Attach(root, b.Build("EnemyBullet"), glow, castShadows: false);
        var streak = root.AddComponent<TrailRenderer>();
        // A trail keeps points for this many seconds, so 0.12 leaves a much shorter streak than
        // the hole's 0.35.
        streak.time = 0.12f;
        streak.startWidth = 0.16f;
        streak.endWidth = 0f;
        streak.startColor = Tracer;
        streak.endColor = Tracer.WithAlpha(0f);
        streak.minVertexDistance = 0.2f;
        streak.castShadows = false;
        var bullet = root.AddComponent<EnemyBullet>();
        bullet.SetLife(2.5f, 11f);
        // The effect belongs to whoever is hit: this round carries the creature's blood, whereas a
        // soldier's own splash is attached to the soldier in ArmSoldier.
        bullet.SetBloodEffect(Resources.Load(EffectTemplates.PlayerBloodPath));
        return root;
    }

    /// <summary>The vehicles' missile: an olive rocket with a red tip, its arc drawn red; shakes the camera on impact.</summary>
    private static GameObject BuildEnemyMissile()
    {
        var material = new Material("EnemyMissile") { color = Color.White };
        var root = GameObject.CreateTemplate("EnemyMissile");
        var b = new MeshBuilder { Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) };
        b.Cylinder(new Vector3(0f, -0.55f, 0f), 0.17f, 0.85f, 8, EnemyMissileBody);
        b.Cylinder(new Vector3(0f, 0.3f, 0f), 0.17f, 0.38f, 8, EnemyMissileTip, topRadius: 0f);
        b.Box(new Vector3(0f, -0.45f, 0f), new Vector3(0.62f, 0.22f, 0.04f), EnemyMissileBody);
        b.Box(new Vector3(0f, -0.45f, 0f), new Vector3(0.04f, 0.22f, 0.62f), EnemyMissileBody);
        CityBuilder.Attach(root, b.Build("EnemyMissile"), material);

        // The child's name comes from MissileLayout, which also supplies the lookups registered
        // for this template. Unlike the player's missile it gets no smoke puff or impact mark.
        var flame = new GameObject(MissileLayout.EnemyTrail, root.transform);
        var f = new MeshBuilder { Placement = Matrix4x4.CreateRotationX(-MathF.PI / 2f) };
        f.Cylinder(new Vector3(0f, 0.5f, 0f), 0.14f, 0.5f, 7, Flame, topRadius: 0f);
        CityBuilder.Attach(flame, f.Build("EnemyMissileFlame"), new Material("EnemyMissileFlame") { color = Color.White, emission = 0.9f }, castShadows: false);

        var line = root.AddComponent<LineRenderer>();
        line.startWidth = 0.1f;
        line.endWidth = 0.04f;
        line.startColor = new Color(1f, 0.25f, 0.2f, 0.55f);
        line.endColor = new Color(1f, 0.1f, 0.1f, 0.3f);
        line.castShadows = false;
        // Uses the same point count as the player's missile, although the behaviour on this one is
        // MissileEnemy.
        line.ReservePositions(MissileBehavior.PathPoints);

        var shake = root.AddComponent<ImpulseSource>();
        shake.amplitudeGain = 0.2f;
        var missile = root.AddComponent<MissileEnemy>();
        missile.radius = EnemyMissileRadius;
        missile.layerMask = GameLayerMasks.Player;
        missile.isgrenade = false;
        missile.effectObject = Resources.Load(EffectTemplates.ExplosionPath);
        return root;
    }

    /// <summary>
    /// Arms a soldier template: the rifle (<see cref="Gun"/>, muzzle at the rifle's tip on <paramref name="torso"/>),
    /// the trigger on the animated <paramref name="model"/> with its body look-at, and the black-hole checker.
    /// </summary>
    public static void ArmSoldier(GameObject root, GameObject model, Transform torso)
    {
        // Parented to the torso, so the muzzle follows the aim and recoil that the clips give the
        // torso. The offset is in the torso's space.
        var muzzle = new GameObject("Muzzle", torso);
        muzzle.layer = root.layer;
        muzzle.transform.localPosition = new Vector3(0.12f, 0.92f, 0.88f);
        // The gun and the trigger go on the model, not on the root, beside the animator whose Fire
        // clip raises the shot event.
        var gun = model.AddComponent<Gun>();
        gun.shootPos = muzzle.transform;
        gun.bulletType = CreatBullet.commonBullet;
        gun.power = SoldierGunPower;
        // Loaded while the soldier is being armed, so the enemy bullet must already be registered
        // at this point.
        gun.bullletPrefabs = Resources.Load(EnemyBulletPath);
        var trigger = model.AddComponent<TriggerShoot>();
        trigger.startState = "Run";
        trigger.startSpread = 3f;
        var animator = model.GetComponent<Animator>();
        // A model without an animator is still armed; it only goes without the body look-at.
        if (animator != null)
        {
            animator.lookAtBody = torso;
        }

        root.AddComponent<HoleChecker>();

        // The splash a player bullet draws: the soldier's first particle system, played on demand.
        var bloodObject = new GameObject("Blood", root.transform);
        bloodObject.layer = root.layer;
        bloodObject.transform.localPosition = new Vector3(0f, 1f, 0f);
        var blood = bloodObject.AddComponent<ParticleSystem>();
        blood.main.loop = false;
        blood.main.duration = 0.4f;
        blood.main.playOnAwake = false;
        blood.main.simulationSpace = ParticleSystemSimulationSpace.World;
        blood.main.maxParticles = 24;
        blood.main.startLifetime = new ParticleRange(0.3f, 0.55f);
        blood.main.startSpeed = new ParticleRange(2f, 4f);
        blood.main.startSize = new ParticleRange(0.15f, 0.3f);
        blood.main.startColor = new ParticleColorRange(SoldierBlood, SoldierBloodLight);
        // Positive gravity makes the drops fall, in contrast to the level-up sparkles that float
        // up.
        blood.main.gravityModifier = 1.2f;
        blood.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        blood.shape.radius = 0.2f;
        blood.emission.rateOverTime = 0f;
        // One splash is 12 particles, so the cap of 24 holds two full splashes at once.
        blood.emission.AddBurst(0f, 12);
        blood.material = new Material("SoldierBlood") { color = Color.White, emission = 0.8f, transparent = true, renderQueue = 3100 };
    }

    /// <summary>
    /// Adds the firing state to a soldier controller: after three strides of <paramref name="runState"/> the
    /// soldier raises the rifle, fires on the shot frame ("TriggerShootBullet"), takes the recoil and runs on.
    /// </summary>
    public static void AddFireState(AnimatorController controller, string runState)
    {
        // A controller without the run state is left unchanged, since there would be nothing to
        // fire from or return to.
        int index = controller.FindState(runState);
        if (index < 0)
        {
            return;
        }

        var fire = new AnimationClip("Fire", loop: false);
        // Length of the clip in seconds; the keys are fractions of it, so changing it stretches
        // the whole motion evenly.
        const float t = 0.9f;
        // The legs swing in opposition through two full strides, so the soldier keeps running
        // while firing. They end in the pose they started in.
        fire.Track("LegL").AddRotation(0f, new Vector3(35f, 0f, 0f)).AddRotation(t * 0.25f, new Vector3(-35f, 0f, 0f)).AddRotation(t * 0.5f, new Vector3(35f, 0f, 0f))
            .AddRotation(t * 0.75f, new Vector3(-35f, 0f, 0f)).AddRotation(t, new Vector3(35f, 0f, 0f));
        fire.Track("LegR").AddRotation(0f, new Vector3(-35f, 0f, 0f)).AddRotation(t * 0.25f, new Vector3(35f, 0f, 0f)).AddRotation(t * 0.5f, new Vector3(-35f, 0f, 0f))
            .AddRotation(t * 0.75f, new Vector3(35f, 0f, 0f)).AddRotation(t, new Vector3(-35f, 0f, 0f));
        // The torso turns into the aim by 0.36 s, holds it until 0.45 s, kicks back to -14 at
        // 0.522 s and then settles into its starting lean.
        fire.Track("Torso")
            .AddPosition(0f, Vector3.Zero).AddPosition(t, Vector3.Zero)
            .AddRotation(0f, new Vector3(8f, 0f, 0f))
            .AddRotation(t * 0.4f, new Vector3(-2f, 12f, 0f))
            .AddRotation(t * 0.5f, new Vector3(-2f, 12f, 0f))
            .AddRotation(t * 0.58f, new Vector3(-14f, 12f, 0f))
            .AddRotation(t, new Vector3(8f, 0f, 0f));
        // Fires at 0.45 s, the end of the steady aim, so the bullet leaves before the recoil moves
        // the muzzle. The name has to match the handler's.
        fire.AddEvent(t * 0.5f, "TriggerShootBullet");

        controller.AddState("Fire", fire).AddTransition(runState, 0.12f).AfterExitTime(1f);
        // Exit times count plays of the clip: three runs lead to Fire, and one full Fire leads
        // back. The index was taken before Fire was added and relies on existing states keeping
        // their positions.
        controller.states[index].AddTransition("Fire", 0.12f).AfterExitTime(3f);
    }
}
