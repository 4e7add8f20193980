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
    /// Sets the run up to be counted: called once after the host is made, before the first frame. A background build
    /// ends each of its frames with a collection of the young generations, as in the window. The collector counts, on
    /// a thread that another thread's collection stops (the background collection a build's garbage starts), the
    /// unused rest of that thread's allocation buffer as allocated by it: up to 8 KB that no code of play asked for,
    /// in whatever frame the stop falls on, more often on a loaded machine. A build frame's own collection empties the
    /// buffer, and play, allocating nothing, leaves it empty.
    /// </summary>
    public static void Prepare() => SceneManager.collectWhileBuilding = true;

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
