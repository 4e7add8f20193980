/*
 * Checks how the city starts its social service, once with the local service and once with a stub
 * that never becomes ready. The service is initialised a single time, but the app is activated at
 * each start of the scene. Both tests step past one second so that the delayed attribution call
 * falls inside the run and any error it caused would show in the log.
 */
using Gorge.Game.Content;
using Gorge.Game.Services;
using Gorge.Platform.Core;

namespace Gorge.Game.Tests.Services;

public sealed class SocialStartupTests
{
    /// <summary>A social service whose initialisation never succeeds.</summary>
    private sealed class FailingSocial : ISocialService
    {
        public int Activations;

        public bool IsInitialized => false;

        /// <summary>
        /// The callback runs at once while IsInitialized stays false, so a caller that took the
        /// callback itself for success would activate the app.
        /// </summary>
        public void Init(Action? onInitComplete) => onInitComplete?.Invoke();

        public void ActivateApp() => Activations++;

        public void SetAdvertiserTrackingEnabled(bool enabled)
        {
        }

        public void SetAutoLogAppEventsEnabled(bool enabled)
        {
        }
    }

    [Fact]
    public void TheCityInitialisesTheServiceOnceAndActivatesTheAppAtEveryStart()
    {
        using var log = new LogCapture();
        var host = GameHost.InCity();
        var social = Assert.IsType<LocalSocialService>(PlatformServices.Social);
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.ActivationCount);
        Assert.False(social.AdvertiserTrackingEnabled);

        // A second after the initialisation, the attribution call finds its operation by name.
        host.StepSeconds(1.2f);
        Assert.Contains(log.Lines, l => l.Message == "social: no network attribution on the desktop");

        // The reload runs the start-up code against a service that is already initialised:
        // activations go from 1 to 2, while the initialisation line stays single.
        host.LoadScene(GameContent.MainSceneName);
        host.Step(2);
        Assert.Equal(2, social.ActivationCount);
        Assert.Single(log.Lines, l => l.Message == "social: initialised (local)");
        Assert.Equal(2, log.Lines.Count(l => l.Message == "social: app activated"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AFailedInitialisationIsLoggedAndNothingIsActivated()
    {
        var host = GameHost.Create();
        var social = new FailingSocial();
        PlatformServices.Social = social;
        using var log = new LogCapture();
        // The scene contains only the initialiser, so the warning and the missing activation can
        // come from nothing else. The stub has to be installed before this point.
        host.BuildScene("Social", _ => new GameObject("FBInitializer").AddComponent<FBInitializer>());
        host.StepSeconds(1.5f);
        Assert.Equal(0, social.Activations);
        Assert.Contains(log.Warnings, w => w == "Failed to Initialize the Veltrix SDK");
        Assert.Empty(log.Errors);
    }
}
