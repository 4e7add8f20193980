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

    // "Again"'s click listener, made with the record: a death hands out the record the last one closed.
    private readonly Action again;

    public EndPanel()
        : base(uIType)
    {
        again = OnStartPanel;
    }

    public override void OnStart()
    {
        base.OnStart();
        if (activeOb != null)
        {
            UIMethod.AddOrGetComponent<Button>(activeOb, EndPanelLayout.AgainButton).onClick.AddListener(again);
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
        SetValue(EndPanelLayout.LevelValue, FigureTexts.Count(level));
        SetValue(EndPanelLayout.TimeValue, FigureTexts.Duration(figures.SecondsSurvived));
        for (int i = 0; i < EndPanelLayout.KindValues.Length; i++)
        {
            SetValue(EndPanelLayout.KindValues[i], FigureTexts.Count(figures.Swallowed((EnemyKind)i)));
        }
    }

    private void SetValue(string valuePath, string value) =>
        UIMethod.AddOrGetComponent<Text>(activeOb!, valuePath).text = value;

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

        // Gone with its scene: the next death may take this record.
        if (activeOb != null && !(manager?.uiManager?.stack_UI.Contains(this) ?? false))
        {
            PanelRecords<EndPanel>.GiveBack(this);
        }
    }

    protected internal override void Forget()
    {
        base.Forget();
        playerBehavior = null;
    }
}
