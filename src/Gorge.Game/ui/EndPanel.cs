using System.Globalization;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The game-over panel with the run's figures (level reached, time survived, enemies swallowed by kind);
/// "Again" removes every panel and reloads the main scene.
/// </summary>
public sealed class EndPanel : BasePanel
{
    public const string name = "EndPanel";

    public const string path = "Panel/EndPanel";

    private static readonly UIType uIType = new(path, name);

    /// <summary>The panel's name and template path.</summary>
    public static UIType PanelType => uIType;

    public PlayerBehavior? playerBehavior;

    public EndPanel()
        : base(uIType)
    {
    }

    public override void OnStart()
    {
        base.OnStart();
        if (activeOb != null)
        {
            UIMethod.AddOrGetComponent<Button>(activeOb, EndPanelLayout.AgainButton).onClick.AddListener(OnStartPanel);
        }

        playerBehavior = gameManager?.playerBehavior;
        ShowFigures();

        // The next city is built behind this panel, a few milliseconds a frame, and waits there: "Again" then only
        // has to switch to it. The build touches nothing of the game that plays until then.
        var nextCity = SceneManager.LoadSceneAsync(MainScence.SceneName);
        if (nextCity is not null)
        {
            nextCity.allowSceneActivation = false;
        }
    }

    private void ShowFigures()
    {
        var figures = gameManager?.runFigures;
        if (activeOb == null || figures is null)
        {
            return;
        }

        int level = playerBehavior != null ? playerBehavior.level : 1;
        SetValue(EndPanelLayout.LevelRow, level.ToString(CultureInfo.InvariantCulture));
        SetValue(EndPanelLayout.TimeRow, RunFigures.FormatDuration(figures.SecondsSurvived));
        for (int i = 0; i < EndPanelLayout.KindRows.Length; i++)
        {
            SetValue(EndPanelLayout.KindRows[i], figures.Swallowed((EnemyKind)i).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SetValue(string row, string value) =>
        UIMethod.AddOrGetComponent<Text>(activeOb!, EndPanelLayout.ValuePathOf(row)).text = value;

    public override void OnEnable() => base.OnEnable();

    public override void OnDisable() => base.OnDisable();

    public override void OnDestory() => base.OnDestory();

    /// <summary>"Again".</summary>
    public void OnStartPanel()
    {
        GameAudio.PlayUi(SoundCue.ButtonClick);
        var manager = gameManager;
        manager?.uiManager?.Pop(true);
        manager?.scenceController?.LoadScence(MainScence.SceneName, new MainScence());
    }
}
