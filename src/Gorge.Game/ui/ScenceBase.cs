namespace Gorge.Game.UI;

/// <summary>A scene record: told when its scene is entered and left.</summary>
public abstract class ScenceBase
{
    public virtual void EnterScence()
    {
    }

    public virtual void ExitScence()
    {
    }
}
