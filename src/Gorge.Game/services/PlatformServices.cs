using Gorge.Platform.Core;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Game.Services;

/// <summary>
/// The outside services of the running program, made on first use and kept across scene loads; a fresh engine
/// starts with new ones. The analytics files sit next to the saved progress: with an in-memory store (tests,
/// benchmarks) the analytics stay in memory too. A host or a test may put its own implementation in.
/// </summary>
public static class PlatformServices
{
    private static IAnalyticsService? analytics;
    private static ISocialService? social;

    static PlatformServices()
    {
        Engine.Resetting += static () =>
        {
            analytics = null;
            social = null;
        };
    }

    public static IAnalyticsService Analytics
    {
        get => analytics ??= new LocalAnalyticsService(Prefs.Current.IsInMemory ? null : Application.persistentDataPath);
        set => analytics = value;
    }

    public static ISocialService Social
    {
        get => social ??= new LocalSocialService();
        set => social = value;
    }

    /// <summary>True on phones, where the social service's tracking switches apply.</summary>
    public static bool IsMobile => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
}
