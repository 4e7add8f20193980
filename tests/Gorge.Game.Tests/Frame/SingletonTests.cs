/*
 * Checks what a manager's static Instance gives when a second manager appears, when the registered
 * one is destroyed, and when the scene is loaded again. Destruction takes effect at the end of a
 * frame, so the tests step the host before they check what is gone.
 */
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Core;

namespace Gorge.Game.Tests.Frame;

public sealed class SingletonTests
{
    [Fact]
    public void SecondManagerDestroysItsObjectAtTheEndOfTheFrameButFinishesItsCreation()
    {
        var host = GameHost.InCity();
        var first = GameManager.Instance!;
        var firstStack = first.uiManager;

        var second = new GameObject("GameManager (2)").AddComponent<GameManager>();

        // The newcomer's creation ran to the end: its panel stack is the class-wide one now.
        Assert.NotNull(second.uiManager);
        Assert.Same(second.uiManager, UIManager.GetInstance());
        Assert.NotSame(firstStack, UIManager.GetInstance());
        // Its destruction is only queued here, so the newcomer stays active until the step.
        Assert.True(second.gameObject.activeSelf);
        Assert.Same(first, GameManager.Instance);

        host.Step();
        Assert.True(second.gameObject == null);
        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void InstanceOfADestroyedManagerIsAbsentAndLogged()
    {
        var host = GameHost.InCity();
        var manager = PoolManager.Instance!;
        EngineObject.Destroy(manager.gameObject);
        host.Step();

        // Capture starts after the destroying step, so the error found comes from the reads below
        // and not from the teardown.
        using var log = new LogCapture();
        Assert.False(PoolManager.IsInitialized);
        Assert.Null(PoolManager.Instance);
        Assert.Contains(",NULL！", log.Errors);
    }

    [Fact]
    public void NewSceneManagersRegisterAfterAReload()
    {
        var host = GameHost.InCity();
        var old = GameManager.Instance;
        host.LoadScene("MainScene");
        host.Step();
        Assert.True(GameManager.IsInitialized);
        Assert.NotSame(old, GameManager.Instance);
        Assert.True(SkillManagerIsFresh());
    }

    /// <summary>
    /// A registered instance is not enough: its object must also be active in the hierarchy.
    /// </summary>
    private static bool SkillManagerIsFresh() => Gorge.Game.Skills.SkillManager.Instance is { } s && s.gameObject.activeInHierarchy;
}
