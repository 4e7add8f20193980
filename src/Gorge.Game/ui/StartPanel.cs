/*
 * Drives the in-play HUD from events: OnStart finds the widgets under the panel's object,
 * subscribes to the player's level and experience changes and to the vibration switch, then reads
 * the starting values once. From there the handlers keep the widgets current until OnDestory
 * unsubscribes them. OnStart also readies records of the level-up and end panels, ahead of its
 * early returns. ActiveEndPanel pushes the end panel onto the game manager's panel stack.
 */
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>The in-game HUD: level, experience bar and the vibration switch; opens the end panel at death.</summary>
public sealed class StartPanel : BasePanel
{
    public const string name = "StartPanel";

    public const string path = "Panel/StartPanel";

    private static readonly UIType uIType = new(path, name);

    public bool offVib;

    public GameObject? vibOffOb;

    public Button? vibButton;

    public Text? levelText;

    public Image? expSlider;

    public PlayerBehavior? playerBehavior;

    /// <summary>
    /// Each handler is kept as one delegate made in the constructor, so OnStart adds and OnDestory
    /// removes the same object.
    /// </summary>
    private readonly Action<int> showLevel;
    private readonly Action<float> showExp;
    private readonly Action<bool> followVibrator;

    public StartPanel()
        : base(uIType)
    {
        showLevel = ShowLevelNumber;
        showExp = ShowExpNumber;
        followVibrator = FollowVibrator;
    }

    public override void OnStart()
    {
        base.OnStart();

        // The panels the game pushes over this one in play: their records are made now, while the scene starts.
        PanelRecords<LevelUpPanel>.Reserve(1);
        PanelRecords<EndPanel>.Reserve(1);
        FigureTexts.MakeAhead();
        if (activeOb == null)
        {
            return;
        }

        vibButton = UIMethod.AddOrGetComponent<Button>(activeOb, StartPanelLayout.VibButton);
        vibButton.onClick.AddListener(OnVibButton);
        vibOffOb = vibButton.transform.childCount > StartPanelLayout.VibOffIndex ? vibButton.transform.GetChild(StartPanelLayout.VibOffIndex).gameObject : null;
        offVib = !Vibrator.Enabled;
        vibOffOb?.SetActive(offVib);

        // The settings panel flips the same switch; the marker follows it there too.
        Vibrator.Changed += followVibrator;
        levelText = UIMethod.AddOrGetComponent<Text>(activeOb, StartPanelLayout.LevelPath);
        expSlider = UIMethod.AddOrGetComponent<Image>(activeOb, StartPanelLayout.ExpPath);
        playerBehavior = gameManager?.playerBehavior;
        // Without a player the panel still shows and its vibration button stays wired, but level
        // and experience keep what the template holds.
        if (playerBehavior == null)
        {
            return;
        }

        playerBehavior.LevelChange += showLevel;
        playerBehavior.ExpChange += showExp;
        if (!playerBehavior.gameObject.activeSelf)
        {
            playerBehavior.gameObject.SetActive(true);
        }

        // The events report only later changes, so the current level and bar share are read once
        // here; the bar is set directly, without the tween that ShowExpNumber uses.
        var (ratio, level) = playerBehavior.giveStartPanleValue();
        expSlider.fillAmount = ratio;
        ShowLevelNumber(level);
    }

    /// <summary>
    /// UIManager.Pop calls this on the panel it uncovers, so the marker is matched to offVib again
    /// when a panel above closes.
    /// </summary>
    public override void OnEnable()
    {
        base.OnEnable();
        vibOffOb?.SetActive(offVib);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        KillTweens();
    }

    public override void OnDestory()
    {
        base.OnDestory();
        // UIManager.PopPeek has already run OnDisable, but its CloseAll calls OnDestory alone, so
        // the tweens are stopped here as well.
        KillTweens();
        Vibrator.Changed -= followVibrator;
        if (playerBehavior != null)
        {
            playerBehavior.LevelChange -= showLevel;
            playerBehavior.ExpChange -= showExp;
        }
    }

    public void ShowLevelNumber(int _level)
    {
        if (levelText != null)
        {
            levelText.text = _level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void ShowExpNumber(float _slider)
    {
        if (expSlider != null)
        {
            ToolsContainer.TweenNumber(ref _slider, 0.5f, expSlider);
        }
    }

    /// <summary>Turns the character inactive and shows the end panel with the pop-in.</summary>
    public void ActiveEndPanel()
    {
        if (playerBehavior != null)
        {
            playerBehavior.IsActive = false;
        }

        var panels = gameManager?.uiManager;
        if (panels is not null)
        {
            PanelRecords<EndPanel>.Push(panels);
        }
    }

    public void OnVibButton()
    {
        GameAudio.PlayUi(SoundCue.ButtonClick);
        offVib = !offVib;
        Vibrator.Switch();
        vibOffOb?.SetActive(offVib);
    }

    /// <summary>
    /// The event carries the enabled state and offVib holds its opposite: enabled false gives
    /// offVib true, which shows the marker.
    /// </summary>
    private void FollowVibrator(bool enabled)
    {
        offVib = !enabled;
        vibOffOb?.SetActive(offVib);
    }

    private void KillTweens()
    {
        if (activeOb != null)
        {
            Tweens.Kill(activeOb, false);
        }
    }
}
