using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>
/// "MainScene": the city, the creature on the central crossing, the follow camera with one placement per
/// "Bigger" level, the light, "Canvas01" with the blood bar, the managers, the pool's parents, the vehicle
/// spawn points and the roaming waypoints.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>Where the camera sits relative to the creature before any growth.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 17f, -12f);

    /// <summary>Builds the whole scene at once.</summary>
    public static void Build(Scene scene)
    {
        foreach (float _ in BuildSteps(scene))
        {
        }
    }

    /// <summary>
    /// Builds the scene in steps of a few milliseconds each (a city block, a template, a group of objects), so a
    /// background load can spread them over the loading bar's frames; each step yields the share of the build done.
    /// The steps draw nothing from the game's random generator and wake nothing, so the scene is the same however
    /// they are spread.
    /// </summary>
    public static IEnumerable<float> BuildSteps(Scene scene)
    {
        var shared = SwallowMaterial.Create("City");
        var city = new GameObject("City");
        var footprints = new List<ObstacleFootprint>();
        foreach (float share in CityBuilder.BuildSteps(city.transform, shared, footprints))
        {
            yield return 0.4f * share;
        }

        BuildingContent.Arrange(city.transform);
        yield return 0.45f;
        // Cells of 1.5: the streets stay wide open and a flow field over the city is cheap to rebuild.
        const float cell = 1.5f;
        float half = CityBuilder.HalfSize + 4.5f;
        int cells = (int)MathF.Ceiling(2f * half / cell);
        var grid = Navigation(new Vector3(-half, 0f, -half), cell, cells, footprints);
        yield return 0.5f;

        // The grid and the layer rules are the engine's, shared with the scene that plays while this one is built:
        // they change only as this city takes over.
        scene.WhenLoaded(() =>
        {
            NavigationSystem.Current.SetGrid(grid);

            // Soldiers crowd through the navigation's separation, not through contacts with each other.
            Physics.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy);
            PropTemplates.KeepLooseThingsApart();
        });

        var light = new GameObject("Directional Light");
        light.transform.rotation = Rotation.Euler(55f, -35f, 0f);
        var sun = light.AddComponent<Light>();
        sun.intensity = 1.05f;
        sun.ambient = 0.5f;
        sun.shadowStrength = 0.45f;

        var player = PlayerBuilder.Build(Vector3.Zero);
        yield return 0.55f;
        PropTemplates.AddToScene(city.transform, player);
        yield return 0.6f;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = CameraOffset;
        cameraObject.transform.rotation = Rotation.LookRotation(-CameraOffset + new Vector3(0f, 1f, 0f), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.farClipPlane = 400f;
        var follow = cameraObject.AddComponent<CameraFollowDriver>();
        follow.followTarget = player.transform;
        follow.followOffset = CameraOffset;
        for (int level = 0; level <= SkillTuning.HighestBiggerLevel; level++)
        {
            // The camera backs off along its view line as the creature grows, a little faster than the creature.
            var placement = CameraOffset * (1f + (0.42f * level));
            follow.posContainer.Add(placement);
            follow.posOffSetContainer.Add(placement - CameraOffset);
        }

        player.cameraFollow = follow;
        BuildingContent.WatchFrom(cameraObject, player.transform.Find(PlayerLayout.Mouth) ?? player.transform);

        var canvasObject = UiFactory.Canvas(UiFactory.CanvasName).gameObject;
        player.bloodBar = BloodBar(canvasObject.transform);

        var managers = new GameObject("Managers");
        var gameManager = new GameObject("GameManager", managers.transform).AddComponent<GameManager>();
        gameManager.cameraMain = camera;
        gameManager.gameObject.AddComponent<PauseController>();
        gameManager.gameObject.AddComponent<PanelKeys>();
        var marker = new GameObject("PointOfMissile", managers.transform);
        marker.SetActive(false);
        gameManager.pointOfMissile = marker.transform;
        StrikeMarkerModel.Dress(marker);

        var pool = new GameObject("PoolManager", managers.transform).AddComponent<PoolManager>();
        new GameObject("LevelManager", managers.transform).AddComponent<LevelManager>();
        new GameObject("MoneyManager", managers.transform).AddComponent<MoneyManager>();
        new GameObject("PointManager", managers.transform).AddComponent<PointManager>();
        TrafficContent.Build(managers.transform);
        yield return 0.65f;
        pool.effectTransform = new GameObject("Effects").transform;
        pool.bulletTransform = new GameObject("Bullets").transform;

        var skills = new GameObject("SkillManager", managers.transform).AddComponent<SkillManager>();
        ProjectileTemplates.AddTo(gameManager.bulletListPrefabs);
        yield return 0.7f;
        player.gameObject.GetComponentsInChildren(skills.skillList, true);
        EffectTemplates.AddToScene(player, skills, camera);
        yield return 0.75f;

        var enemies = new GameObject("EnemyManager", managers.transform).AddComponent<EnemyManager>();
        enemies.enemyContainer = new GameObject("Enemies").transform;
        var soldier = Resources.Load(SoldierTemplate.ResourcePath);
        if (soldier is not null)
        {
            enemies.enemyPrefabsContainer.Add(soldier);
        }

        yield return 0.8f;

        var tank = Resources.Load(TankTemplate.ResourcePath);
        if (tank is not null)
        {
            enemies.enemyPrefabsContainer.Add(tank);
        }

        yield return 0.85f;

        // The flying vehicles keep their fixed template slots (2 helicopter, 3 jet) whatever fills the others.
        PlaceTemplate(enemies.enemyPrefabsContainer, 2, HelicopterTemplate.ResourcePath);
        yield return 0.88f;
        PlaceTemplate(enemies.enemyPrefabsContainer, 3, JetTemplate.ResourcePath);
        yield return 0.9f;

        var crossings = CityBuilder.Crossings();
        var spawns = new GameObject("SpawnPoints");
        float far = (CityBuilder.StreetsPerSide - 1) * CityBuilder.BlockPitch;
        AddPoint(spawns.transform, "Spawn0", new Vector3(-far, 0f, far), enemies.creatTankPos);
        AddPoint(spawns.transform, "Spawn1", new Vector3(far, 0f, far), enemies.creatTankPos);
        AddPoint(spawns.transform, "Spawn2", new Vector3(far, 0f, -far), enemies.creatTankPos);
        AddPoint(spawns.transform, "Spawn3", new Vector3(-far, 0f, -far), enemies.creatTankPos);
        var waypoints = new GameObject("Waypoints");
        for (int i = 1; i < crossings.Count; i += 3)
        {
            AddPoint(waypoints.transform, "Waypoint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), crossings[i] + new Vector3(0f, 12f, 0f), enemies.randomPOs);
        }

        // The mech waits at the north crossing, inactive, until the spawner brings it in.
        enemies.gundam = MechTemplate.AddToScene(canvasObject.transform, new Vector3(0f, 0f, far)).transform;
        yield return 0.92f;

        // Behind the loading bar the pools' spare copies are made now rather than in the first frame of play; the
        // pool's first start then finds its reserve full. Spares sleep outside the scene until handed out, so play is
        // the same either way. One copy a step: a soldier with its ragdoll is a few milliseconds on its own. A reload
        // after "Again" builds the whole city in one frame: there the pool's first start makes them, in the next one.
        var reserve = SceneManager.isBuildingInBackground ? PoolReserve.City : [];
        for (int i = 0; i < reserve.Length; i++)
        {
            if (!Resources.Contains(reserve[i].Path) || Resources.Load(reserve[i].Path) is not { } template)
            {
                continue;
            }

            for (int copies = 1; copies <= reserve[i].Count; copies++)
            {
                pool.Reserve(template, copies);
                yield return 0.92f + (0.03f * i / reserve.Length);
            }
        }

        new GameObject("GAInitializer").AddComponent<Services.GAInitializer>();
        new GameObject("FBInitializer").AddComponent<Services.FBInitializer>();
        var devTools = new GameObject("DevTools");
        devTools.AddComponent<DevTools.FrameRate>();
        if (DevTools.DeveloperBuild.IsDevelopment)
        {
            devTools.AddComponent<DevTools.ScreenShot>();
        }

        // The merged city meshes are made now rather than when the scene wakes, and what the city draws goes to the
        // window's GPU while the bar fills rather than in the first frame of play.
        var combiners = city.GetComponentsInChildren<City.CombineMesh>(true);
        for (int i = 0; i < combiners.Length; i++)
        {
            foreach (var merged in combiners[i].PrepareMerge())
            {
                MeshPreload.Request(merged);
            }

            yield return 0.95f + (0.04f * (i + 1) / combiners.Length);
        }

        RequestMeshes(scene.GetRootGameObjects());
        RequestMeshes(enemies.enemyPrefabsContainer);

        // The creature's shots (missile with its trail and mark, bullet, black hole) are first drawn in play.
        RequestMeshes(gameManager.bulletListPrefabs);

        // The panels the first start pushes: their templates are made here rather than in the first frame of play.
        Resources.Load(MoveRockerPanel.path);
        Resources.Load(StartPanel.path);
        yield return 1f;
    }

    // The city is laid out from fixed seeds, so a city built again (after "Again") has the footprints of the last one:
    // it takes over the last one's navigation, most of a city's navigation memory, rather than making it anew.
    private static PreparedNavGrid? lastNavigation;
    private static List<ObstacleFootprint>? lastFootprints;

    static MainSceneBuilder()
    {
        Engine.Resetting += static () => (lastNavigation, lastFootprints) = (null, null);
    }

    private static PreparedNavGrid Navigation(Vector3 corner, float cell, int cells, List<ObstacleFootprint> footprints)
    {
        if (lastNavigation is { } last && last.Grid.origin == corner && last.Grid.cellSize == cell && last.Grid.width == cells
            && last.Grid.height == cells && SameFootprints(lastFootprints!, footprints))
        {
            return last;
        }

        lastFootprints = footprints;
        return lastNavigation = new PreparedNavGrid(NavGrid.Build(corner, cell, cells, cells, footprints, AgentRadius));
    }

    private const float AgentRadius = 0.4f;

    private static bool SameFootprints(List<ObstacleFootprint> a, List<ObstacleFootprint> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].center != b[i].center || a[i].halfSize != b[i].halfSize || a[i].axisX != b[i].axisX || a[i].axisZ != b[i].axisZ)
            {
                return false;
            }
        }

        return true;
    }

    private static void RequestMeshes(IEnumerable<GameObject?> roots)
    {
        foreach (var root in roots)
        {
            if (root is null)
            {
                continue;
            }

            foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
            {
                MeshPreload.Request(filter.sharedMesh);
            }
        }
    }

    private static void PlaceTemplate(List<GameObject> slots, int index, string path)
    {
        var template = Resources.Load(path);
        if (template is null)
        {
            return;
        }

        while (slots.Count <= index)
        {
            slots.Add(null!);
        }

        slots[index] = template;
    }

    private static void AddPoint(Transform parent, string name, Vector3 position, List<Transform> into)
    {
        var point = new GameObject(name, parent);
        point.transform.position = position;
        into.Add(point.transform);
    }

    private static Image BloodBar(Transform canvas)
    {
        var back = UiFactory.Panel(canvas, "BloodBar", new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(720f, 40f), new Color(0.15f, 0.12f, 0.25f, 0.75f));
        back.raycastTarget = false;
        var fill = UiFactory.Panel(back.transform, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(704f, 26f), Color.FromHex("#EF476F"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        UiFactory.Label(back.transform, "Caption", new Vector2(0.5f), new Vector2(0f, -44f), new Vector2(700f, 50f), "HP", 34, Color.White);
        return fill;
    }
}
