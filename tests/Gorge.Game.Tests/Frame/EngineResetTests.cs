/*
 * Checks that creating a new host lets go of the city played on the one before, by holding its
 * main objects through weak references only and collecting garbage after the switch.
 */
using System.Runtime.CompilerServices;
using Gorge.Game.Frame;

namespace Gorge.Game.Tests.Frame;

public sealed class EngineResetTests
{
    // Kept out of line so that no local of the test method keeps the old city reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Manager, WeakReference Panel, WeakReference Player) PlayACityAndLetGo()
    {
        GameHost.InCity();
        GameHost.Step(30);
        Vibrator.Switch();
        return (new WeakReference(GameManager.Instance), new WeakReference(GameManager.Instance!.startPanel), new WeakReference(GameSession.Player));
    }

    [Fact]
    public void ANewHostLetsTheLastCityBeCollected()
    {
        var (manager, panel, player) = PlayACityAndLetGo();
        // Without this check, targets lost too early would let the later assertions pass for
        // nothing.
        Assert.True(manager.IsAlive && panel.IsAlive && player.IsAlive);

        GameHost.Create(seed: 2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes objects that the first one only queued for finalization.
        GC.Collect();

        Assert.False(manager.IsAlive, "the game manager of the last city is still reachable");
        Assert.False(panel.IsAlive, "the start panel of the last city is still reachable");
        Assert.False(player.IsAlive, "the player of the last city is still reachable");
    }
}
