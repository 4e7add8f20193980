using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Run;

public sealed class SqueezedCarTests
{
    [Fact]
    public void A_car_squeezed_between_the_creature_and_a_soldier_stays_in_the_world()
    {
        // With this save and seed, a swallowed car held flat was pushed by a soldier into the creature a few seconds
        // in, and the physics step divided by a contact with no mass (NaN, then a crash).
        var store = new PersistentStore();
        store.SetInt("Bigger", 1);
        store.SetInt("Levle", 3);
        store.SetInt("MaxExp", 320);
        store.SetInt("blood", 100);
        const int seed = 374732;
        var host = GameHost.Create(seed, store);
        var bot = new AutoplayBot(host.Input, seed);
        using var log = new LogCapture();

        GameSession.Start();
        for (int i = 0; i < 900; i++)
        {
            bot.BeforeFrame();
            host.Step();
        }

        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Warnings, line => line.StartsWith("Physics:", StringComparison.Ordinal));
        Assert.True(GameSession.Stats.SwallowedCount(EnemyKind.soldier) > 0, "the bot was playing");
    }
}
