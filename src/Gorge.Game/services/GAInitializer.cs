using System.Globalization;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Game.Services;

/// <summary>
/// Starts the analytics service when the city first starts, marks a new install once ("new_user_tag" and the
/// design event "PlayerFirstLoadGame", remembered under "FirstInitGAPrefKey"; a wiped store counts as new again),
/// and logs the remote value "Paving" whenever the remote configuration is refreshed.
/// </summary>
public sealed class GAInitializer : Behaviour
{
    public const string FirstInitGAPrefKey = "FirstInitGAPrefKey";

    /// <summary>Prefix of progression identifiers.</summary>
    public const string Level = "Level_";

    /// <summary>Number format of progression identifiers: at least three digits.</summary>
    public const string LevelFormat = "D3";

    /// <summary>Key of the remote configuration value.</summary>
    public const string RemoteKey = "Paving";

    public const string NewUserTag = "new_user_tag";

    public const string FirstLoadEvent = "PlayerFirstLoadGame";

    private IAnalyticsService? subscribedTo;
    private Action? remoteListener;

    protected override void Start()
    {
        var analytics = PlatformServices.Analytics;
        remoteListener ??= FetchRemoteValue;
        analytics.RemoteConfigsUpdated += remoteListener;
        subscribedTo = analytics;
        analytics.Initialize();
        if (Prefs.GetInt(FirstInitGAPrefKey, 0) != 0)
        {
            return;
        }

        analytics.SetCustomDimension01(NewUserTag);
        NewDesignEvent(FirstLoadEvent);
        Prefs.SetInt(FirstInitGAPrefKey, 1);
    }

    // The service outlives the city: a reloaded city must not log the remote value twice.
    protected override void OnDestroy()
    {
        if (subscribedTo is not null && remoteListener is not null)
        {
            subscribedTo.RemoteConfigsUpdated -= remoteListener;
        }

        subscribedTo = null;
    }

    /// <summary>Sends a design event and logs it.</summary>
    public static void NewDesignEvent(string eventName)
    {
        PlatformServices.Analytics.NewDesignEvent(eventName);
        Log.Info("===>GADesignEvent:" + eventName);
    }

    /// <summary>Sends a progression event for "Level_" and <paramref name="progress"/> (at least three digits) and logs it.</summary>
    public static void NewProgressionEvent(ProgressionStatus progressionStatus, int progress)
    {
        string number = progress.ToString(LevelFormat, CultureInfo.InvariantCulture);
        PlatformServices.Analytics.NewProgressionEvent(progressionStatus, Level + number);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "===>GAProgressEvent:{0}_{1}", progressionStatus, number));
    }

    /// <summary>The progression identifier of <paramref name="progress"/>: Level_007, Level_1234.</summary>
    public static string ProgressionId(int progress) => Level + progress.ToString(LevelFormat, CultureInfo.InvariantCulture);

    /// <summary>Logs the remote value "Paving" (run whenever the remote configuration is refreshed).</summary>
    public static void FetchRemoteValue()
    {
        string value = PlatformServices.Analytics.GetRemoteConfigsStringForKey(RemoteKey, string.Empty);
        Log.Info("Paving:" + value);
    }
}
