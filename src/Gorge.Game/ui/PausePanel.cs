/*
 * Connects the pause panel's three buttons to the PauseController given at construction, which
 * holds the pause logic. PauseController.Pause pushes a new panel each time; UIManager.Push sets
 * activeOb before it calls OnStart, where the buttons are wired.
 */
using Gorge.Game.Content;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>The pause panel over the frozen game: Resume, Settings, Quit.</summary>
public sealed class PausePanel : BasePanel
{
    public const string name = "PausePanel";

    public const string path = "Panel/PausePanel";

    /// <summary>
    /// UIManager registers live panels under this name, and PauseController compares it with the
    /// top panel's.
    /// </summary>
    private static readonly UIType uIType = new(path, name);

    private readonly PauseController controller;

    public PausePanel(PauseController controller)
        : base(uIType)
    {
        this.controller = controller;
    }

    public override void OnStart()
    {
        base.OnStart();
        if (activeOb == null)
        {
            return;
        }

        UIMethod.AddOrGetComponent<Button>(activeOb, PausePanelLayout.ResumeButtonPath).onClick.AddListener(controller.Resume);
        UIMethod.AddOrGetComponent<Button>(activeOb, PausePanelLayout.SettingsButtonPath).onClick.AddListener(controller.OpenSettings);
        UIMethod.AddOrGetComponent<Button>(activeOb, PausePanelLayout.QuitButtonPath).onClick.AddListener(controller.Quit);
    }
}
