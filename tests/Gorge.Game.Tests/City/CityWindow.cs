using Gorge.Game.Content;
using Gorge.Platform.Core;
using Gorge.Platform.Raylib;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.City;

/// <summary>The main scene in the real window, seeded and at a phone's portrait size, ending in a screenshot.</summary>
internal static class CityWindow
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Runs <paramref name="frames"/> frames of the scene <paramref name="build"/> makes and gives the host's exit code.</summary>
    public static int Run(string shot, int frames, Action<RenderStats> frameDrawn, Action<Scene> build) => RaylibHost.Run(new RaylibHostOptions
    {
        Width = Width,
        Height = Height,
        Frames = frames,
        FixedDeltaTime = 1f / 60f,
        ScreenshotPath = shot,
        FrameDrawn = frameDrawn,
        Start = () =>
        {
            Gorge.Platform.Diagnostics.Log.WriteToConsole = false;
            GameRandom.InitState(1);
            GameContent.Register();
            Engine.LoadSceneNow(GameContent.MainSceneName, build);
        },
    });
}
