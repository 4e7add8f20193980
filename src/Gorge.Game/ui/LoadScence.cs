/*
 * Carries the loading scene's name in a scene record whose enter and exit hooks do nothing.
 */
namespace Gorge.Game.UI;

/// <summary>Record of the loading scene.</summary>
public sealed class LoadScence : ScenceBase
{
    public const string SceneName = "LoadScene";

    public string scenceName = SceneName;

    public override void EnterScence()
    {
    }

    public override void ExitScence()
    {
    }
}
