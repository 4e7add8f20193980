/*
 * Hands the engine builder callbacks for the two scenes, then lets the template classes register
 * themselves. Finally it describes the components that code expects on certain named scene
 * objects.
 */
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>Registers the game's scenes (build index 0 "LoadScene", 1 "MainScene") and its templates.</summary>
public static class GameContent
{
    public const string LoadSceneName = "LoadScene";

    public const string MainSceneName = "MainScene";

    /// <summary>Registers everything; call once per engine (after each reset), before loading a scene.</summary>
    public static void Register()
    {
        // The order of these two calls sets the build indices, so keep the load scene first.
        SceneManager.AddToBuild(LoadSceneName, LoadSceneBuilder.Build);
        SceneManager.AddToBuild(MainSceneName, MainSceneBuilder.BuildSteps);
        PanelTemplates.Register();
        SoldierTemplate.Register();
        TankTemplate.Register();
        HelicopterTemplate.Register();
        JetTemplate.Register();
        // Helicopter and jet pass their Build as a delegate that loads the enemy missile by path
        // when run, so they can register before the projectiles.
        ProjectileTemplates.Register();
        // From here on no build method is passed, only a name and its expected lookups.
        TemplateContracts.DescribeSceneObject(UiFactory.CanvasName, TemplateLookup.At<Canvas>(string.Empty));
        TemplateContracts.DescribeSceneObject(PlayerLayout.Player, PlayerLayout.Lookups());
        TemplateContracts.DescribeSceneObject(
            EffectTemplates.MeteoriteName,
            TemplateLookup.At<MeteoriteBehavior>(string.Empty),
            TemplateLookup.At<Transform>(EffectTemplates.MeteoriteStone));
    }
}
