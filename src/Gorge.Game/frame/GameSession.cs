using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using System.Numerics;
using Gorge.Platform.Audio;
using Gorge.Platform.Core;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.Frame;

/// <summary>
/// What a host needs to run the game and to watch it: start it, and read the character, the spawner, the panel
/// stack and the run counters without touching the game's inner wiring.
/// </summary>
public static class GameSession
{
    /// <summary>Registers the content and asks for the loading scene (build index 0); it loads at the end of the next frame.</summary>
    public static void Start()
    {
        CodeWarmUp.Start(typeof(GameSession).Assembly);
        Register();
        AudioSystem.Current.music = (int)SoundCue.Music;
        GameAudio.Follow(GameSettings.Current);
        SceneManager.LoadScene(0);
    }

    /// <summary>Registers the scenes and templates only (a host that loads build index 0 itself).</summary>
    public static void Register() => GameContent.Register();

    /// <summary>The character of the running city, or null (loading scene, between scenes).</summary>
    public static PlayerBehavior? Player => GameManager.IsInitialized ? GameManager.Instance!.playerBehavior : null;

    /// <summary>The spawner of the running city, or null.</summary>
    public static EnemyManager? Enemies => EnemyManager.IsInitialized ? EnemyManager.Instance : null;

    /// <summary>The skill levels of the running city, or null.</summary>
    public static SkillManager? Skills => SkillManager.IsInitialized ? SkillManager.Instance : null;

    /// <summary>The panel stack of the running city, or null.</summary>
    public static UIManager? Panels => GameManager.IsInitialized ? GameManager.Instance!.uiManager : null;

    /// <summary>The name of the panel in front ("StartPanel", "LevelPanel", "EndPanel"...), or null.</summary>
    public static string? TopPanelName => Panels?.TopPanelName;

    /// <summary>True while the HUD is in front: no panel, or only the start panel the HUD lives on.</summary>
    public static bool HudInFront => TopPanelName is null or StartPanel.name;

    /// <summary>The first-run guide on the running city's HUD, or null (none, or done and gone). Walks the HUD: not for every frame.</summary>
    public static HoleMaskBehaviourScript? Guide
    {
        get
        {
            var hud = GameManager.IsInitialized ? GameManager.Instance!.panelItems : null;
            return hud != null ? hud.GetComponentInChildren<HoleMaskBehaviourScript>() : null;
        }
    }

    /// <summary>The run's counters (spawns and swallows by kind, waves, panel pushes, deaths).</summary>
    public static GameStats Stats => GameStats.Current;

    /// <summary>The screen pixel (bottom-left origin) at the centre of a UI object, e.g. a button to tap.</summary>
    public static Vector2 ScreenCenterOf(Component ui)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.Of(ui.gameObject).GetScreenCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>True while the city scene is the active one.</summary>
    public static bool InCity => SceneManager.GetActiveScene().name == GameContent.MainSceneName;
}
