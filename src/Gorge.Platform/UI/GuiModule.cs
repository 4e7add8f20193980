using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>Empties the immediate-mode command list at the end of each frame, after drawing.</summary>
public sealed class GuiModule : IEngineModule
{
    public int Order => 0;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.EndOfFrame)
        {
            Gui.Clear();
        }
    }
}
