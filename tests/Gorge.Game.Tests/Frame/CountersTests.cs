/*
 * Checks how the money and stage counters meet the persistent store when a city starts, and how
 * LevelManager replaces a placed stage. A store has to be filled before GameHost.InCity, because
 * that start reads it. A money change is written to the store, while setting the stage number
 * leaves the store untouched.
 */
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Frame;

public sealed class CountersTests
{
    [Fact]
    public void SavedMoneyAndStageCounterAreReadAtTheFirstStart()
    {
        var store = new PersistentStore();
        store.SetInt("Money", 250);
        store.SetInt("levelRealNumber", 4);
        // Stays -1 until the event comes; the handler is attached after the start, so it hears
        // only the later change to 300.
        int raised = -1;
        GameHost.InCity(store: store);
        var money = MoneyManager.Instance!;
        money.MoneyChange += m => raised = m;
        Assert.Equal(250, money.Money);
        Assert.Equal(250, store.GetInt("Money"));
        money.Money = 300;
        Assert.Equal(300, raised);
        Assert.Equal(300, store.GetInt("Money"));

        var levels = LevelManager.Instance!;
        Assert.Equal(4, levels.LevelRealNumber);
        Assert.Equal(1, levels.allLevelNumber);
        Assert.True(PointManager.IsInitialized);
    }

    [Fact]
    public void AFreshStoreStartsTheStageAtOneAndTheMoneyAtZeroWrittenBack()
    {
        var store = new PersistentStore();
        GameHost.InCity(store: store);
        Assert.Equal("levelRealNumber", LevelManager.levelRealNumberName);
        Assert.Equal("Money", MoneyManager.moneyName);
        Assert.Equal(1, LevelManager.Instance!.LevelRealNumber);
        Assert.False(store.HasKey("levelRealNumber"));
        Assert.Equal(0, MoneyManager.Instance!.Money);
        Assert.True(store.HasKey("Money"));

        // Setting the stage counter does not store it.
        LevelManager.Instance.LevelRealNumber = 5;
        Assert.False(store.HasKey("levelRealNumber"));
        // Read by reflection, so a changed or removed order attribute fails here.
        Assert.Equal(-50, ((ExecutionOrderAttribute)Attribute.GetCustomAttribute(typeof(LevelManager), typeof(ExecutionOrderAttribute))!).Order);
    }

    [Fact]
    public void PlacingAStageTwiceReplacesTheFirst()
    {
        var host = GameHost.InCity();
        var levels = LevelManager.Instance!;
        var stage = GameObject.CreateTemplate("Stage");
        stage.AddComponent<LevelItem>();
        levels.levelContainer.Add(stage.GetComponent<LevelItem>()!);
        levels.allLevelNumber = 1;
        // Starts away from 0 so that the reset by Initialization can be seen.
        levels.levelNumberIndex = 3;

        levels.Initialization();
        var first = levels.currentLevelItem!;
        Assert.Equal(0, levels.levelNumberIndex);
        levels.Initialization();
        host.Step();
        // The local still holds its reference, so this relies on == reporting a destroyed object
        // as null; Assert.Null would look at the reference alone.
        Assert.True(first == null);
        Assert.NotNull(levels.currentLevelItem);
    }
}
