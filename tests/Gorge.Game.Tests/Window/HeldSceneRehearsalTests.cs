using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Raylib;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// In the window a scene built in the background waits until it has been drawn once off-screen: what its first
/// frame would meet for the first time (a mesh to copy to the GPU, even one under an inactive object) is met
/// while the old scene still shows.
/// </summary>
public sealed class HeldSceneRehearsalTests
{
    [WindowFact]
    public void A_scene_loaded_in_the_background_is_drawn_off_screen_before_it_is_shown()
    {
        var frames = new List<(string Scene, int Uploads)>();
        int exit = RunFromBefore(
            ["Held"],
            stats =>
            {
                string scene = SceneManager.GetActiveScene().name;
                frames.Add((scene, stats.Uploads));
                if (scene == "Held" && frames.Count(f => f.Scene == "Held") == 3)
                {
                    Application.Quit();
                }
            });

        Assert.Equal(0, exit);
        int firstHeld = frames.FindIndex(f => f.Scene == "Held");
        Assert.True(firstHeld > 0, "the held scene was never shown");

        // The hidden crate's mesh was asked for by no preload: only drawing the scene off-screen copies it, and that
        // happened while "Before" was still the scene in front; the held scene's own frames copy nothing.
        Assert.Contains(frames.Take(firstHeld), f => f.Scene == "Before" && f.Uploads > 0);
        Assert.All(frames.Skip(firstHeld), f => Assert.Equal(0, f.Uploads));
    }

    [WindowFact]
    public void Two_scenes_loaded_in_the_background_at_once_are_each_drawn_off_screen_and_shown_in_turn()
    {
        var shown = new List<string>();
        int exit = RunFromBefore(
            ["First", "Second"],
            _ =>
            {
                string scene = SceneManager.GetActiveScene().name;
                if (shown.Count == 0 || shown[^1] != scene) shown.Add(scene);
                if (scene == "Second") Application.Quit();
            });

        Assert.Equal(0, exit);
        Assert.Equal(["Before", "First", "Second"], shown);
    }

    /// <summary>
    /// Runs the window from a plain scene "Before" and loads each of <paramref name="heldScenes"/> in the background
    /// at once; <paramref name="frameDrawn"/> sees every frame and quits the run.
    /// </summary>
    private static int RunFromBefore(string[] heldScenes, Action<RenderStats> frameDrawn) =>
        RaylibHost.Run(new RaylibHostOptions
        {
            Width = 320,
            Height = 480,
            // Only a bound for a hold that never lets go: the test quits the run itself. The hold waits for the code
            // warm-up's threads, which a busy machine can slow far more than the frames themselves.
            Frames = 20_000,
            Uncapped = true,
            FixedDeltaTime = 1f / 60f,
            Start = () =>
            {
                SceneManager.AddToBuild("Before", _ => new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>());
                foreach (string name in heldScenes)
                {
                    SceneManager.AddToBuild(name, BuildHeld);
                }

                SceneManager.LoadScene("Before");
                foreach (string name in heldScenes)
                {
                    SceneManager.LoadSceneAsync(name);
                }
            },
            FrameDrawn = frameDrawn,
        });

    private static IEnumerable<float> BuildHeld(Scene scene)
    {
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 3f, -6f);
        camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.4f, 0f);
        camera.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>();
        yield return 0.5f;

        var crate = new GameObject("Crate");
        crate.AddComponent<MeshFilter>().sharedMesh = Box();
        crate.AddComponent<MeshRenderer>().sharedMaterial = new Material("Crate");
        crate.SetActive(false);
        yield return 1f;
    }

    private static Mesh Box()
    {
        Vector3[] corners =
        [
            new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 1f, -0.5f), new(-0.5f, 1f, -0.5f),
            new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 1f, 0.5f), new(-0.5f, 1f, 0.5f),
        ];
        int[] triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 3, 7, 6, 3, 6, 2, 0, 1, 5, 0, 5, 4];
        return new Mesh("Crate") { vertices = corners, triangles = triangles };
    }
}
