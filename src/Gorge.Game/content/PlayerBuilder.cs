/*
 * Assembles the creature as a tree of game objects in code and returns its main behaviour. Build
 * makes the root, then the animated body, shield, puppet and mouth, and puts the collider and
 * behaviours on the root last. Two helpers supply the level-up particle system and the animator
 * controller. Names and child positions have to agree with PlayerLayout, whose lookups find the
 * body and the bubble by child index.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>The creature: "Player" with its model (first child), "Shield" and "inhalationPos".</summary>
public static class PlayerBuilder
{
    /// <summary>Swallow radius before the first "Bigger".</summary>
    public const float StartRadius = 3f;

    public static PlayerBehavior Build(Vector3 position)
    {
        var material = new Material("Creature") { color = Color.White };
        var player = new GameObject(PlayerLayout.Player);
        player.layer = GameLayers.Player;
        player.transform.position = position;

        // The body has to be the first object parented to the player, because
        // PlayerLayout.BodyIndex is 0; creating another child before it would shift that index.
        var body = new GameObject(PlayerLayout.Body, player.transform);
        body.layer = GameLayers.Player;
        var animator = body.AddComponent<Animator>();
        animator.runtimeAnimatorController = BuildController();
        var torso = new GameObject("Torso", body.transform);
        CityBuilder.Attach(torso, Models.CreatureTorso, material);
        // The clips in BuildController address the feet by these object names and repeat the same
        // rest offsets (0.38 to each side, 0.05 forward), so a rename or a move has to be made in
        // both places.
        var footL = new GameObject("FootL", body.transform);
        footL.transform.localPosition = new Vector3(-0.38f, 0f, 0.05f);
        CityBuilder.Attach(footL, Models.CreatureFoot, material);
        var footR = new GameObject("FootR", body.transform);
        footR.transform.localPosition = new Vector3(0.38f, 0f, 0.05f);
        CityBuilder.Attach(footR, Models.CreatureFoot, material);

        var shield = new GameObject(PlayerLayout.Shield, player.transform);
        shield.layer = GameLayers.Player;
        var bubble = new GameObject(PlayerLayout.Bubble, shield.transform);
        var glass = new Material("ShieldGlass") { color = Palette.Shield, transparent = true, renderQueue = 3000 };
        CityBuilder.Attach(bubble, Models.ShieldBubble, glass, castShadows: false);
        // The bubble starts hidden while the shield object itself stays active, so ShieldBehavior
        // is on an active object. It must remain the shield's first child, as BubbleIndex is 0.
        bubble.SetActive(false);
        shield.AddComponent<ShieldBehavior>();

        // The creature's puppet stays switched off in every state; it is there for the falls of later effects.
        var puppet = new GameObject("Puppet", player.transform);
        puppet.layer = GameLayers.Player;
        puppet.AddComponent<RagdollPuppet>().targetRoot = body.transform;

        var mouth = new GameObject(PlayerLayout.Mouth, player.transform);
        mouth.transform.localPosition = new Vector3(0f, 1.05f, 0.85f);

        // The centre height is half of the 1.9 height, so the capsule runs from y = 0 to y = 1.9
        // and its bottom rests at the root's origin.
        var hit = player.AddComponent<CapsuleCollider>();
        hit.center = new Vector3(0f, 0.95f, 0f);
        hit.radius = 0.8f;
        hit.height = 1.9f;

        var behavior = player.AddComponent<PlayerBehavior>();
        behavior.layerMask = GameLayerMasks.Enemy;
        behavior.overSphereRidus = StartRadius;
        behavior.particleLevel = LevelUpSparkles(player.transform);
        player.AddComponent<PlayerMoveBehavior>();
        return behavior;
    }

    /// <summary>A ring of golden sparkles rising around the creature, played at each level-up.</summary>
    private static ParticleSystem LevelUpSparkles(Transform player)
    {
        var sparkles = new GameObject("LevelUpSparkles", player);
        sparkles.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var system = sparkles.AddComponent<ParticleSystem>();
        system.main.loop = false;
        system.main.duration = 1.2f;
        system.main.playOnAwake = false;
        // World space leaves sparkles where they were emitted when the creature walks on, instead
        // of dragging them along.
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.main.maxParticles = 64;
        system.main.stopAction = ParticleSystemStopAction.None;
        system.main.startLifetime = new ParticleRange(0.7f, 1.2f);
        system.main.startSpeed = new ParticleRange(2f, 4f);
        system.main.startSize = new ParticleRange(0.2f, 0.4f);
        system.main.startColor = new ParticleColorRange(Palette.Horn, Color.White);
        // Negative gravity pulls the sparkles upward.
        system.main.gravityModifier = -0.3f;
        system.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        system.shape.radius = 1.2f;
        // With no continuous rate, the burst of 40 at time 0 is the whole effect, and it fits
        // under the cap of 64 particles.
        system.emission.rateOverTime = 0f;
        system.emission.AddBurst(0f, 40);
        system.sizeOverLifetime.enabled = true;
        system.sizeOverLifetime.start = 1f;
        system.sizeOverLifetime.end = 0.1f;
        system.material = new Material("LevelUpSparkles") { color = Color.White, emission = 1f, transparent = true, renderQueue = 3100 };
        return system;
    }

    /// <summary>Idle breathing and a waddle whose blend follows "Speed".</summary>
    private static AnimatorController BuildController()
    {
        var idle = new AnimationClip("Idle", loop: true);
        // Idle keys the torso's resting position and rotation too, although they don't change,
        // because Walk moves both and the blend back needs values to return to.
        idle.Track("Torso").AddScale(0f, Vector3.One).AddScale(0.8f, new Vector3(1.03f, 0.97f, 1.03f)).AddScale(1.6f, Vector3.One)
            .AddPosition(0f, Vector3.Zero).AddRotation(0f, Quaternion.Identity);
        idle.Track("FootL").AddPosition(0f, new Vector3(-0.38f, 0f, 0.05f));
        idle.Track("FootR").AddPosition(0f, new Vector3(0.38f, 0f, 0.05f));
        var walk = new AnimationClip("Walk", loop: true);
        // Length of one walk cycle in seconds. The first and last keys of each track are equal, so
        // the loop closes without a jump.
        const float t = 0.45f;
        // The torso rocks from 7 to -7 and back once per cycle but rises twice, at 0.1125 s and
        // 0.3375 s, once for each step.
        walk.Track("Torso")
            .AddRotation(0f, new Vector3(0f, 0f, 7f)).AddRotation(t * 0.5f, new Vector3(0f, 0f, -7f)).AddRotation(t, new Vector3(0f, 0f, 7f))
            .AddPosition(0f, Vector3.Zero).AddPosition(t * 0.25f, new Vector3(0f, 0.08f, 0f)).AddPosition(t * 0.5f, Vector3.Zero)
            .AddPosition(t * 0.75f, new Vector3(0f, 0.08f, 0f)).AddPosition(t, Vector3.Zero)
            .AddScale(0f, Vector3.One);
        walk.Track("FootL").AddPosition(0f, new Vector3(-0.38f, 0f, 0.3f)).AddPosition(t * 0.5f, new Vector3(-0.38f, 0.12f, -0.2f)).AddPosition(t, new Vector3(-0.38f, 0f, 0.3f));
        // Holds the left foot's keys shifted by half a cycle: at time 0 the left foot is forward
        // and down while the right one is back and lifted.
        walk.Track("FootR").AddPosition(0f, new Vector3(0.38f, 0.12f, -0.2f)).AddPosition(t * 0.5f, new Vector3(0.38f, 0f, 0.3f)).AddPosition(t, new Vector3(0.38f, 0.12f, -0.2f));
        var controller = new AnimatorController("Creature");
        controller.AddParameter(PlayerLayout.SpeedParameter);
        // Both transitions use 0.05 with strict comparisons, so a speed of exactly 0.05 keeps the
        // current state.
        controller.AddState("Idle", idle).AddTransition("Walk", 0.15f).When(PlayerLayout.SpeedParameter, AnimatorConditionMode.Greater, 0.05f);
        controller.AddState("Walk", walk).AddTransition("Idle", 0.2f).When(PlayerLayout.SpeedParameter, AnimatorConditionMode.Less, 0.05f);
        controller.defaultState = "Idle";
        return controller;
    }
}
