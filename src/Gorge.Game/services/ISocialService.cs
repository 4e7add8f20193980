namespace Gorge.Game.Services;

/// <summary>The social service the game activates its app with. Main thread only; none of the calls may throw into the game.</summary>
public interface ISocialService
{
    /// <summary>True once the service is initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the service and calls <paramref name="onInitComplete"/> when done (successful or not).</summary>
    void Init(Action? onInitComplete);

    /// <summary>Reports an activation of the app.</summary>
    void ActivateApp();

    /// <summary>Advertiser tracking switch (used on phones only).</summary>
    void SetAdvertiserTrackingEnabled(bool enabled);

    /// <summary>Automatic logging of app events (used on phones only).</summary>
    void SetAutoLogAppEventsEnabled(bool enabled);
}
