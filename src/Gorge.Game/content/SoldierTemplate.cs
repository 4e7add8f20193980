/*
 * Registers the soldier under its resource path and builds its template object. Register hands
 * Build to TemplateContracts together with the components the template has to offer: an
 * EnemyBehavior and an Animator on the model child. Build puts collider, body, navigation and
 * behaviour on the root, the visible parts under the model, and a ragdoll puppet beside it. The
 * animation controller is made by the first Build and kept in a static field for later ones. Its
 * tracks find the parts by name, so names in Build and BuildController must agree.
 */
using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// The foot soldier template: a low-poly trooper with a running animation, solid on the enemy layer 7, chasing
/// the creature over the navigation grid. Its level lets a level-1 creature swallow it for 10 experience.
/// </summary>
public static class SoldierTemplate
{
    public const string ResourcePath = "Enemy/Soldier";

    /// <summary>The animated model, which a limp body and the aim turn: its first child.</summary>
    public const string ModelName = "Model";
    /// <summary>
    /// Holds only while Build creates the model before the puppet; an object parented to the root
    /// earlier would take index 0 and break the registered lookup.
    /// </summary>
    public const int ModelIndex = 0;

    private static AnimatorController? controller;

    public static void Register()
    {
        TemplateContracts.Register(
            ResourcePath,
            Build,
            TemplateLookup.At<EnemyBehavior>(string.Empty),
            TemplateLookup.ChildOf<Animator>(string.Empty, ModelIndex, ModelName));
    }

    private static GameObject Build()
    {
        var material = SwallowMaterial.Create("Soldier");

        var root = GameObject.CreateTemplate("Soldier");
        // The layer is set on each object separately: root, model, puppet and, in Part, each mesh.
        root.layer = GameLayers.Enemy;
        var model = new GameObject(ModelName, root.transform);
        model.layer = GameLayers.Enemy;
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller ??= BuildController();
        var torso = Part(model.transform, "Torso", Models.SoldierTorso, material, Vector3.Zero);
        // The legs hang 0.55 up and 0.12 to either side. The names "Torso", "LegL" and "LegR" are
        // the track names in BuildController.
        var legL = Part(model.transform, "LegL", Models.SoldierLeg, material, new Vector3(-0.12f, 0.55f, 0f));
        var legR = Part(model.transform, "LegR", Models.SoldierLeg, material, new Vector3(0.12f, 0.55f, 0f));
        var puppet = new GameObject("Puppet", root.transform);
        puppet.layer = GameLayers.Enemy;
        var ragdoll = puppet.AddComponent<RagdollPuppet>();
        ragdoll.targetRoot = model.transform;
        ragdoll.angularLimits = true;

        var box = root.AddComponent<BoxCollider>();
        // Centre 0.75 with height 1.5 makes the box run from 0 to 1.5, so the root's origin lies
        // at the soldier's feet.
        box.center = new Vector3(0f, 0.75f, 0f);
        box.size = new Vector3(0.7f, 1.5f, 0.6f);
        var body = root.AddComponent<Rigidbody>();
        // Starts kinematic and without gravity, so physics forces do not compete with the
        // navigation agent over the root's position.
        body.isKinematic = true;
        body.useGravity = false;

        var agent = root.AddComponent<NavAgent>();
        agent.maxSpeed = 2.4f;
        agent.acceleration = 12f;
        agent.radius = 0.35f;
        agent.stoppingDistance = 1.2f;
        agent.rotationSpeed = 540f;
        root.AddComponent<DestinationSetter>();

        var enemy = root.AddComponent<EnemyBehavior>();
        enemy.slefTytpe = CreatTytpe.LevelEnemy02;
        // The behaviour is given its parts by hand, so a mesh added to the model must be added to
        // this list too.
        enemy.rendererEnemy.Add(torso);
        enemy.rendererEnemy.Add(legL);
        enemy.rendererEnemy.Add(legR);
        enemy.enemyBody = torso.transform;
        enemy.pupOb = puppet;
        enemy.ragdoll = ragdoll;
        enemy.rig = body;
        ProjectileTemplates.ArmSoldier(root, model, torso.transform);
        return root;
    }

    /// <summary>
    /// Places a mesh at an offset from its parent and returns the renderer, which Build passes on
    /// to the behaviour.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var part = new GameObject(name, parent);
        part.layer = GameLayers.Enemy;
        part.transform.localPosition = local;
        return CityBuilder.Attach(part, mesh, material, castShadows: true);
    }

    /// <summary>Run: legs swing, the body bobs and leans a little forward.</summary>
    private static AnimatorController BuildController()
    {
        var run = new AnimationClip("Run", loop: true);
        // Length of one stride in seconds. Each track ends on its starting pose, so the loop does
        // not jump.
        const float t = 0.5f;
        run.Track("LegL").AddRotation(0f, new Vector3(35f, 0f, 0f)).AddRotation(t * 0.5f, new Vector3(-35f, 0f, 0f)).AddRotation(t, new Vector3(35f, 0f, 0f));
        run.Track("LegR").AddRotation(0f, new Vector3(-35f, 0f, 0f)).AddRotation(t * 0.5f, new Vector3(35f, 0f, 0f)).AddRotation(t, new Vector3(-35f, 0f, 0f));
        // The torso rises twice a stride, at 0.125 and 0.375 seconds, when the legs pass each
        // other halfway through their swing. The 8-degree lean is keyed alike at both ends and so
        // stays constant.
        run.Track("Torso")
            .AddPosition(0f, Vector3.Zero).AddPosition(t * 0.25f, new Vector3(0f, 0.06f, 0f)).AddPosition(t * 0.5f, Vector3.Zero)
            .AddPosition(t * 0.75f, new Vector3(0f, 0.06f, 0f)).AddPosition(t, Vector3.Zero)
            .AddRotation(0f, new Vector3(8f, 0f, 0f)).AddRotation(t, new Vector3(8f, 0f, 0f));
        var result = new AnimatorController("Soldier");
        result.AddState("Run", run);
        result.defaultState = "Run";
        // Refers to the run state by name, so the state, the default and this argument must be
        // renamed together.
        ProjectileTemplates.AddFireState(result, "Run");
        return result;
    }
}
