using Gorge.Platform.Diagnostics;

namespace Gorge.Game.Services;

/// <summary>
/// The desktop social service: there is no network on this side, so initialising always succeeds at once and
/// every call is a log line. It counts activations so that a start-up can be checked.
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    public bool IsInitialized { get; private set; }

    /// <summary>App activations reported since the service was created.</summary>
    public int ActivationCount { get; private set; }

    public bool AdvertiserTrackingEnabled { get; private set; }

    public bool AutoLogAppEventsEnabled { get; private set; }

    public void Init(Action? onInitComplete)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Log.Info("social: initialised (local)");
        }

        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("social: app activation before the service was initialised; ignored");
            return;
        }

        ActivationCount++;
        Log.Info("social: app activated");
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Log.Info(enabled ? "social: advertiser tracking on" : "social: advertiser tracking off");
    }

    public void SetAutoLogAppEventsEnabled(bool enabled)
    {
        AutoLogAppEventsEnabled = enabled;
        Log.Info(enabled ? "social: automatic app-event logging on" : "social: automatic app-event logging off");
    }
}
