using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests;

/// <summary>A headless host with the game's content registered, optionally straight into the city.</summary>
internal static class GameHost
{
    public static HeadlessHost Create(int seed = 1, PersistentStore? store = null)
    {
        Log.WriteToConsole = false;
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Store = store });
        GameContent.Register();
        GameSettings.Current = new GameSettings();
        Current = host;
        return host;
    }

    /// <summary>The most recently created host (tests that need a frame without holding it).</summary>
    public static HeadlessHost? Current { get; private set; }

    /// <summary>Runs frames on the current host.</summary>
    public static void Step(int frames) => Current!.Step(frames);

    /// <summary>A host whose city is loaded and has run its first frame (first starts done).</summary>
    public static HeadlessHost InCity(int seed = 1, PersistentStore? store = null)
    {
        var host = Create(seed, store);
        host.LoadScene(GameContent.MainSceneName);
        host.Step();
        return host;
    }

    /// <summary>The city after its first frame with the spawner switched off: the test places or feeds what it needs.</summary>
    public static HeadlessHost InQuietCity(int seed = 1, PersistentStore? store = null)
    {
        var host = InCity(seed, store);
        EnemyManager.Instance!.enabled = false;
        return host;
    }

    /// <summary>Fills the character's experience bar and waits the second until the level-up panel opens.</summary>
    public static LevelUpPanel LevelUp(HeadlessHost host)
    {
        var player = GameSession.Player!;
        player.CountExpNumber(player.maxExp - player.exp);
        Assert.True(host.StepUntil(() => GameSession.TopPanelName == LevelUpPanel.name, 120));
        return (LevelUpPanel)GameSession.Panels!.Top!;
    }

    /// <summary>A store holding these saved numbers, as a returning player's would.</summary>
    public static PersistentStore StoreWith(params (string Key, int Value)[] saved)
    {
        var store = new PersistentStore();
        foreach (var (key, value) in saved)
        {
            store.SetInt(key, value);
        }

        return store;
    }
}
