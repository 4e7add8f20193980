using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// A panel record. The panel stack calls <see cref="OnStart"/> when it shows the panel, <see cref="OnEnable"/>
/// when a covering panel closes, and <see cref="OnDisable"/> then <see cref="OnDestory"/> when it removes it.
/// </summary>
public class BasePanel
{
    public BasePanel(UIType uiType)
    {
        this.uiType = uiType;
    }

    public UIType uiType;

    /// <summary>The live panel object, set by the push.</summary>
    public GameObject? activeOb;

    public GameManager? gameManager;

    public UIMethod? uiMethod;

    public virtual void OnStart()
    {
        gameManager = GameManager.Instance;
        uiMethod = UIMethod.GetInstance();
        SetInteractable(true);
    }

    public virtual void OnDisable() => SetInteractable(false);

    public virtual void OnEnable() => SetInteractable(true);

    public virtual void OnDestory() => SetInteractable(false);

    /// <summary>
    /// Puts a closed record back to the state of a new one, for <see cref="PanelRecords{T}"/> to hand out again;
    /// a panel with fields of its own clears them too.
    /// </summary>
    protected internal virtual void Forget()
    {
        activeOb = null;
        gameManager = null;
        uiMethod = null;
    }

    private void SetInteractable(bool value)
    {
        if (activeOb == null)
        {
            return;
        }

        var group = activeOb.GetComponent<CanvasGroup>() ?? activeOb.AddComponent<CanvasGroup>();
        group.interactable = value;
    }
}
