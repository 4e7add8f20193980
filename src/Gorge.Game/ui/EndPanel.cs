using Gorge.Game.Player;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>The game-over panel; "Again" removes every panel and reloads the main scene.</summary>
public sealed class EndPanel : BasePanel
{
    public const string name = "EndPanel";

    public const string path = "Panel/EndPanel";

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
    }

    public override void OnEnable() => base.OnEnable();

    public override void OnDisable() => base.OnDisable();

    public override void OnDestory() => base.OnDestory();

    /// <summary>"Again".</summary>
    public void OnStartPanel()
    {
        var manager = gameManager;
        manager?.uiManager?.Pop(true);
        manager?.scenceController?.LoadScence(MainScence.SceneName, new MainScence());
    }
}
