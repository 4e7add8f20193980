using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Input;
using EngineInput = Gorge.Platform.Input.Input;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Tests.Scenes;

/// <summary>
/// The frames between asking for a switch and the new scene's first one, as the window sees them: which ones it leaves
/// showing the last picture it presented, and that nothing of the player's reaches either scene meanwhile.
/// </summary>
public sealed class HeldFrameTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> draws = new();
    private readonly Action draw;

    public HeldFrameTests()
    {
        Witness.Seen.Clear();
        SceneManager.AddToBuild("Current", _ => new GameObject("old").AddComponent<Witness>().label = "old");
        SceneManager.AddToBuild("Next", ThreeSteps);
        host.LoadScene("Current");
        SceneManager.buildSwitchesInBackground = true;
        SceneManager.backgroundBuildMillisecondsPerFrame = 0;
        draw = () =>
        {
            draws.Add($"{SceneManager.GetActiveScene().name}: {(SceneManager.IsSwitchWaiting ? "keep the last picture" : "draw")}");
            Engine.RunGui();
        };
    }

    private static IEnumerable<float> ThreeSteps(Scene scene)
    {
        new GameObject("new").AddComponent<Witness>().label = "new";
        yield return 0.3f;
        yield return 0.6f;
        yield return 1f;
    }

    [Fact]
    public void From_the_ask_to_the_new_scene_the_window_keeps_its_last_picture_and_no_input_reaches_a_scene()
    {
        // Behind the game-over panel: the next scene builds and waits while the current one plays and is drawn.
        SceneManager.LoadSceneAsync("Next")!.allowSceneActivation = false;
        Frame();
        var old = GameObject.Find("old")!.GetComponent<Witness>()!;
        old.switchTo = "Next";
        Frame();
        int frame = Time.frameCount;
        float time = Time.time;

        // Pressed while the frames are held: dropped, not a press of the new scene once it runs.
        host.Input.SetPointer(new Vector2(10f, 10f), true);
        host.Input.TapKey(KeyCode.Space);
        Frame();
        Frame();
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(time, Time.time);
        Frame();

        Assert.Equal(
        [
            "Current: draw",
            "Current: keep the last picture",
            "Current: keep the last picture",
            "Current: keep the last picture",
            "Next: draw",
        ], draws);
        Assert.Equal(["old:Update", "old:OnGui", "old:Update", "old:OnGui", "new:Update", "new:OnGui"], Witness.Seen);

        // The same press once the new scene runs does reach it.
        host.Input.ReleasePointer();
        Frame();
        Witness.Seen.Clear();
        host.Input.SetPointer(new Vector2(10f, 10f), true);
        host.Input.TapKey(KeyCode.Space);
        Frame();
        Assert.Equal(["new:press", "new:key", "new:Update", "new:OnGui"], Witness.Seen);
    }

    private void Frame() => Engine.RunFrame(1f / 60f, draw);

    private sealed class Witness : Behaviour
    {
        public static readonly List<string> Seen = new();

        public string label = "";

        public string? switchTo;

        protected internal override void Update()
        {
            if (EngineInput.GetMouseButtonDown(0)) Seen.Add($"{label}:press");
            if (EngineInput.GetKeyDown(KeyCode.Space)) Seen.Add($"{label}:key");
            Seen.Add($"{label}:Update");
            if (switchTo is { } next)
            {
                switchTo = null;
                SceneManager.LoadScene(next);
            }
        }

        protected internal override void OnGui() => Seen.Add($"{label}:OnGui");
    }
}
