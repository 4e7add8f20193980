using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;

namespace Gorge.Game.Services;

/// <summary>
/// Starts the social service when it is created and activates the app with it, once per start of the
/// component: at once when the service is already up, else when its initialisation completes.
/// </summary>
public sealed class FBInitializer : Behaviour
{
    protected override void Awake()
    {
        var social = PlatformServices.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }

        social.Init(InitCallback);
    }

    private void InitCallback()
    {
        var social = PlatformServices.Social;

        // The tracking switches belong to the phone builds of the service.
        if (PlatformServices.IsMobile)
        {
            social.SetAdvertiserTrackingEnabled(true);
            social.SetAutoLogAppEventsEnabled(true);
        }

        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            Log.Warning("Failed to Initialize the Veltrix SDK");
        }

        if (this != null)
        {
            Invoke(nameof(RegisterAppFOrNetworkAttribution), 1f);
        }
    }

    // The phone builds register for network attribution here; the desktop has no network to attribute.
    private void RegisterAppFOrNetworkAttribution()
    {
        Log.Info("social: no network attribution on the desktop");
    }
}
