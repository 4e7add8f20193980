using Gorge.Platform.Core;

namespace Gorge.Game.Frame;

/// <summary>Keeps its object (with its children) alive across scene loads.</summary>
public sealed class DontDestroyBehaviour : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }
}
