using System.Runtime.CompilerServices;
using Gorge.Game.Content;
using Gorge.Game.Frame;

namespace Gorge.Game.Tests.UI;

/// <summary>Every "Again" builds a new city; the old one must be free to go, or long sessions run out of memory.</summary>
public sealed class CityReloadMemoryTests
{
    [Fact]
    public void A_city_left_behind_by_a_reload_is_not_kept_alive()
    {
        var host = GameHost.InCity();
        var oldCity = WeakPlayer();
        for (int reload = 0; reload < 3; reload++)
        {
            host.LoadScene(GameContent.MainSceneName);
            host.Step(5);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(oldCity.IsAlive, "the first city's character is still reachable after three reloads");
    }

    // Not inlined, so no local of the test keeps the character reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakPlayer() => new(GameSession.Player!);
}
