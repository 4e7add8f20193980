namespace Gorge.Game.Services;

/// <summary>
/// The analytics service the game reports to: design and progression events, one custom dimension and the
/// remote configuration. Calls come from the main thread; none of them may throw into the game.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Raised after the remote configuration was (re)loaded.</summary>
    event Action? RemoteConfigsUpdated;

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service and refreshes the remote configuration. Safe to call again (each city start does).</summary>
    void Initialize();

    /// <summary>Sets custom dimension 01, carried by every later event.</summary>
    void SetCustomDimension01(string value);

    /// <summary>Sends a design event with the identifier <paramref name="eventId"/>.</summary>
    void NewDesignEvent(string eventId);

    /// <summary>Sends a progression event with one identifier.</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression01);

    /// <summary>The remote configuration value of <paramref name="key"/> as text, or <paramref name="defaultValue"/>.</summary>
    string GetRemoteConfigsStringForKey(string key, string defaultValue);
}
