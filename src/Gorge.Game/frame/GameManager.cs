using System.Diagnostics.CodeAnalysis;
using Gorge.Game.Content;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Frame;

/// <summary>
/// The root manager of the main scene. Creation: builds the panel stack and the scene switcher and finds
/// the character ("Player") and its shield ("Shield"). First start: shows the joystick panel and the HUD.
/// Runs first in every phase, so every other component may read its references in its own creation step
/// (and the HUD references in its first start).
/// </summary>
[ExecutionOrder(-100)]
public sealed class GameManager : Singleleton<GameManager>
{
    public CameraPos cameraPos = new();

    public Camera? cameraMain;

    [NotCloned]
    public UIManager? uiManager;

    [NotCloned]
    public ScenceController? scenceController;

    public StartPanelItems? panelItems;

    /// <summary>Projectile templates: 0 missile, 1 player bullet, 2 black hole.</summary>
    public List<GameObject> bulletListPrefabs = new();

    public PlayerBehavior? playerBehavior;

    public ShieldBehavior? shieldBehavior;

    /// <summary>The ground marker the vehicles move under the character to show where a missile lands.</summary>
    public Transform? pointOfMissile;

    [NotCloned]
    public StartPanel? startPanel;

    /// <summary>This run's figures for the game-over panel, counted from the city's creation.</summary>
    [NotCloned]
    public RunFigures? runFigures;

    private Coroutine? pendingPause;

    private Action? pauseNow;

    public UIManager? UIManager => uiManager;

    public ScenceController? ScenceController => scenceController;

    /// <summary>
    /// Stops the game clock (time scale 0) after <paramref name="_tempTimer"/> seconds of game time.
    /// A pause still pending when <see cref="ResumeGame"/> runs is dropped.
    /// </summary>
    public void StopGame(float _tempTimer)
    {
        CancelPendingPause();
        pauseNow ??= PauseNow;
        pendingPause = StartCoroutine(DelayEvent.DelayAction(_tempTimer, pauseNow));
    }

    /// <summary>Runs the game clock again (time scale 1) and cancels a pause that has not taken effect yet.</summary>
    public void ResumeGame()
    {
        CancelPendingPause();
        Time.timeScale = 1f;
    }

    /// <summary>True while a pause asked for by <see cref="StopGame"/> is still to come.</summary>
    public bool IsPausePending => pendingPause is not null;

    protected override void Awake()
    {
        base.Awake();
        // Cameras register when enabled, after the scene's creation step: keep the scene's reference then.
        var main = Camera.main;
        if (main != null)
        {
            cameraMain = main;
        }

        uiManager = new UIManager();
        runFigures = new RunFigures(GameStats.Current);
        scenceController = new ScenceController();
        var player = GameObject.Find(PlayerLayout.Player);
        if (player is null)
        {
            Gorge.Platform.Diagnostics.Log.Error("The scene has no \"Player\".");
            return;
        }

        playerBehavior = player.GetComponent<PlayerBehavior>();
        shieldBehavior = player.transform.Find(PlayerLayout.Shield)?.GetComponent<ShieldBehavior>();
    }

    protected override void Start()
    {
        if (uiManager is null || scenceController is null)
        {
            return;
        }

        uiManager.canvasOb = UIMethod.GetInstance().FindCanvas();
        scenceController.dic_Scence[LoadScence.SceneName] = new LoadScence();
        uiManager.Push(new MoveRockerPanel(), false);
        startPanel = new StartPanel();
        uiManager.Push(startPanel, false);

        // Level-ups come often in play; their panel is one copy, made now and reused. The game-over panel is made
        // now too, so the moment of defeat copies nothing.
        uiManager.PrepareCopy(LevelUpPanel.PanelType);
        uiManager.PrepareCopy(EndPanel.PanelType);
        if (uiManager.dic_UIOb.TryGetValue(StartPanel.name, out var live) && live != null)
        {
            panelItems = live.GetComponent<StartPanelItems>();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        runFigures?.Detach();
        if (pendingPause is not null)
        {
            StopCoroutine(pendingPause);
            pendingPause = null;
        }
    }

    private void PauseNow()
    {
        pendingPause = null;
        Time.timeScale = 0f;
    }

    private void CancelPendingPause()
    {
        if (pendingPause is not null)
        {
            StopCoroutine(pendingPause);
            pendingPause = null;
        }
    }

    /// <summary>Places the main camera for the screen class (kept for designers; the follow camera decides in play).</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "Kept for designers: no step of the game calls it")]
    private void SetCameraPos()
    {
        if (cameraMain == null)
        {
            return;
        }

        cameraMain.transform.localPosition = DeviceInfo.CurrentDevice switch
        {
            DeviceType.iPad => cameraPos.iPadPos,
            DeviceType.AndroidNarrow => cameraPos.AndroidNarrowPos,
            DeviceType.iPhoneX => cameraPos.iPhoneXPos,
            DeviceType.SuperNarrow => cameraPos.SuperNarrowPos,
            _ => cameraPos.NormalPos,
        };
    }
}
