using Gorge.Platform.Scenes;

namespace Gorge.Game.DevTools;

/// <summary>
/// How a headless run counts what play allocates, for the run report and the bench alike: not the frames while a
/// scene loads and its pools fill (at the start and after every "Again"), nor what the next city's build behind the
/// game-over panel allocates in the frames it runs in.
/// </summary>
public static class PlayAllocation
{
    /// <summary>Frames after a scene load during which pools are still filling.</summary>
    public const int SettleFrames = 3000;

    /// <summary>
    /// Runs <paramref name="measuredStep"/>, which steps one frame and returns the bytes it allocated, and gives the
    /// bytes play allocated in it.
    /// </summary>
    public static long OfFrame(Func<long> measuredStep)
    {
        long built = SceneManager.bytesAllocatedBuildingInBackground;
        long bytes = measuredStep();
        return bytes - (SceneManager.bytesAllocatedBuildingInBackground - built);
    }
}
