namespace Gorge.Game.UI;

/// <summary>Record of the city scene.</summary>
public sealed class MainScence : ScenceBase
{
    public const string SceneName = "MainScene";

    public string scenceName = SceneName;

    public override void EnterScence()
    {
        var ui = UIManager.GetInstance();
        if (ui is null)
        {
            return;
        }

        // Acts on the scene being left: the new scene's manager pushes its own HUD.
        ui.SetCanvas();
        ui.Push(new StartPanel(), true);
    }

    public override void ExitScence()
    {
    }
}
