using System.Globalization;
using Gorge.Game.Frame;
using Gorge.Game.Player;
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

    /// <summary>Parent of the figure rows; each row has a "Caption" and a "Value" label.</summary>
    public const string FiguresPath = "Card/Figures";

    public const string LevelRow = "Level";
    public const string TimeRow = "Time";

    /// <summary>The swallowed-by-kind rows, in <see cref="EnemyKind"/> order.</summary>
    public static readonly string[] KindRows = ["Soldiers", "Tanks", "Helicopters", "Jets", "Mech"];

    private static readonly UIType uIType = new(path, name);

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
            UIMethod.AddOrGetComponent<Button>(activeOb, "AgainButton").onClick.AddListener(OnStartPanel);
        }

        playerBehavior = gameManager?.playerBehavior;
        ShowFigures();
    }

    private void ShowFigures()
    {
        var figures = gameManager?.runFigures;
        if (activeOb == null || figures is null)
        {
            return;
        }

        int level = playerBehavior != null ? playerBehavior.level : 1;
        SetValue(LevelRow, level.ToString(CultureInfo.InvariantCulture));
        SetValue(TimeRow, RunFigures.FormatDuration(figures.SecondsSurvived));
        for (int i = 0; i < KindRows.Length; i++)
        {
            SetValue(KindRows[i], figures.Swallowed((EnemyKind)i).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SetValue(string row, string value) =>
        UIMethod.AddOrGetComponent<Text>(activeOb!, FiguresPath + "/" + row + "/Value").text = value;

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
