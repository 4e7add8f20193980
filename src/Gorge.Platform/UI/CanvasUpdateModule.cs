using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// Brings every canvas up to date after LateUpdate, before drawing: window scale, layout, button tints and
/// meshes, and the draw list. Created by the first enabled canvas.
/// </summary>
public sealed class CanvasUpdateModule : IEngineModule
{
    /// <summary>Late among the after-LateUpdate work, so effects and tweens of the frame are already applied.</summary>
    public int Order => 1000;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterLateUpdate)
        {
            CanvasDrawList.Build(rebuildMeshes: true);
        }
    }
}
