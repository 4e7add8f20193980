namespace Gorge.Platform.Core;

/// <summary>
/// An engine module that keeps work waiting on behalf of scene objects (tweens of their components, forces
/// not yet applied to their bodies), and can drop all of it for one object and its children at once.
/// </summary>
public interface IOwnedWorkHolder
{
    /// <summary>Drops, without finishing it, every piece of waiting work owned by <paramref name="root"/> or an object below it.</summary>
    void CancelOwnedBy(GameObject root);
}
