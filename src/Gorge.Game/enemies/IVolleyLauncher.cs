using Gorge.Platform.Core;

namespace Gorge.Game.Enemies;

/// <summary>An enemy that fires a volley of missiles one launch at a time, run by a <see cref="VolleyRoutine"/>.</summary>
internal interface IVolleyLauncher
{
    /// <summary>Launches in a volley; asked again before each one, as the list behind it may change meanwhile.</summary>
    int VolleyShots { get; }

    /// <summary>The pause around each launch.</summary>
    WaitForSeconds? VolleyWait { get; }

    /// <summary>Fires launch <paramref name="index"/> of the volley.</summary>
    void FireVolleyShot(int index);

    /// <summary>The last launch and its pause are over.</summary>
    void VolleyEnded();
}
