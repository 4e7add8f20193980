/*
 * Checks that scenes and templates built in code contain the objects, names and layers that the
 * game looks up at run time. A missing child or a wrong layer would otherwise show up only when
 * that part of the game is played. Tests of the city load it with GameHost.InCity and search the
 * live scene. Tests of templates only create a host, which makes the resources available, and
 * inspect what Resources.Load returns.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.UI;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.Content;

public sealed class SceneContentTests
{
    [Fact]
    public void TheBuildListStartsWithTheLoadingSceneThenTheCity()
    {
        // Called for its effect: the build list can be queried afterwards without loading a scene.
        GameHost.Create();
        Assert.Equal(0, SceneManager.GetBuildIndex("LoadScene"));
        Assert.Equal(1, SceneManager.GetBuildIndex("MainScene"));
    }

    [Fact]
    public void TheCityHasSolidBuildingsTheNavigationAvoids()
    {
        GameHost.InCity();
        var city = GameObject.Find("City")!;
        // Only box colliders on the building layer count, so other colliders under the city do not
        // get into the check.
        var buildings = city.GetComponentsInChildren<BoxCollider>().Where(b => b.gameObject.layer == GameLayers.Building).ToList();
        Assert.True(buildings.Count > 40);
        var grid = NavigationSystem.Current.grid!;
        // The grid cell at each building's own position has to be blocked, or agents could plan a
        // path through it. The crossings below are the counterpart and have to stay open.
        Assert.All(buildings, b => Assert.False(grid.IsWalkable(b.transform.position)));
        foreach (var crossing in CityBuilder.Crossings())
        {
            Assert.True(grid.IsWalkable(crossing));
        }

        // Every mesh in the city needs vertex colours, and an empty colour array fails just as a
        // missing mesh does.
        Assert.All(city.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.meshFilter!.sharedMesh!.colors.Length > 0));
    }

    [Fact]
    public void TheCreatureTheCameraAndTheCanvasAreWhereTheGameLooksForThem()
    {
        GameHost.InCity();
        var player = GameObject.Find("Player")!;
        // The layer is written as a number, so this pins the value itself and not just a name for
        // it. The soldier's 7 further down does the same.
        Assert.Equal(6, player.layer);
        Assert.NotNull(player.transform.Find("Shield"));
        Assert.NotNull(player.transform.Find("inhalationPos"));
        var camera = Camera.main!;
        Assert.Equal("MainCamera", camera.tag);
        var follow = camera.GetComponent<CameraFollowDriver>()!;
        // The camera has one offset for each level from 0 to the highest, hence the plus one.
        // Level 0 has to add nothing, which the next line checks.
        Assert.Equal(SkillTuning.HighestBiggerLevel + 1, follow.posOffSetContainer.Count);
        Assert.Equal(Vector3.Zero, follow.posOffSetContainer[0]);
        Assert.NotNull(GameObject.Find("Canvas01")!.GetComponent<Canvas>());
        Assert.Equal(1, Gorge.Platform.Rendering.Light.All.Count);

        var enemies = EnemyManager.Instance!;
        // These lists and parents are filled in while the scene is built. Enemies need places to
        // appear, and pooled bullets and effects need a transform to hang under.
        Assert.True(enemies.creatTankPos.Count >= 2);
        Assert.NotEmpty(enemies.randomPOs);
        Assert.NotNull(PoolManager.Instance!.bulletTransform);
        Assert.NotNull(PoolManager.Instance.effectTransform);
    }

    [Fact]
    public void TheSoldierTemplateIsALevelOneMeal()
    {
        GameHost.Create();
        // This is the template itself, so the checks hold for what soldiers are made from and not
        // for one that is already running about.
        var soldier = Resources.Load(SoldierTemplate.ResourcePath)!;
        Assert.Equal(7, soldier.layer);
        var enemy = soldier.GetComponent<EnemyBehavior>()!;
        // The cast compares the number behind the enum value, which is the level named in the
        // test.
        Assert.Equal(1, (int)enemy.slefTytpe);
        Assert.NotNull(soldier.GetComponent<NavAgent>());
        Assert.NotNull(soldier.GetComponent<DestinationSetter>());
        Assert.NotNull(soldier.GetComponent<BoxCollider>());
        Assert.NotNull(enemy.ragdoll);
        Assert.NotNull(soldier.GetComponentInChildren<Animator>(true));
        Assert.Equal(3, enemy.rendererEnemy.Count);
    }

    /// <summary>
    /// Each row pairs a panel's resource path with a child path, where a slash goes one level down:
    /// "Expbar/Level" is Level inside Expbar. Rows that use layout constants follow a rename by
    /// themselves, while those with plain strings have to be changed by hand.
    /// </summary>
    [Theory]
    [InlineData(MoveRockerPanel.path, "MoveController")]
    [InlineData(StartPanel.path, "VibButton")]
    [InlineData(StartPanel.path, "Expbar/Level")]
    [InlineData(StartPanel.path, "Expbar/Exp")]
    [InlineData(StartPanel.path, GuideContent.MaskPanelName + "/" + GuideContent.HoleMaskName)]
    [InlineData(EndPanel.path, "AgainButton")]
    [InlineData(LevelUpPanel.path, "BiggerButton/Level")]
    [InlineData(EndPanel.path, EndPanelLayout.FiguresPath + "/Mech/Value")]
    [InlineData(PausePanel.path, PausePanelLayout.ResumeButtonPath)]
    [InlineData(PausePanel.path, PausePanelLayout.SettingsButtonPath)]
    [InlineData(PausePanel.path, PausePanelLayout.QuitButtonPath)]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.FullscreenButtonPath + "/Label")]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.FocusPauseButtonPath + "/Label")]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.EffectsDownPath)]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.EffectsUpPath)]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.EffectsValuePath)]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.MusicDownPath)]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.MusicUpPath)]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.MusicValuePath)]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.VibrationButtonPath + "/Label")]
    [InlineData(SettingsPanel.path, SettingsPanelLayout.BackButtonPath)]
    public void PanelTemplatesCarryTheChildrenTheCodeLooksUp(string path, string child)
    {
        // No scene is needed, because the templates can be loaded as soon as a host exists.
        GameHost.Create();
        var template = Resources.Load(path)!;
        Assert.NotNull(template.transform.Find(child));
        Assert.NotNull(template.GetComponent<RectTransform>());
    }
}
