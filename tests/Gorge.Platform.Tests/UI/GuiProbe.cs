using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

/// <summary>Draws one frame-rate style label per frame and notes how many commands exist right after.</summary>
public sealed class GuiProbe : Behaviour
{
    public static int drawn;
    public static int seenDuringGui;

    private readonly GuiStyle style = new() { fontSize = 50, textColor = Color.Red, alignment = TextAnchor.UpperLeft };

    protected internal override void Awake()
    {
        drawn = 0;
        seenDuringGui = 0;
    }

    protected internal override void OnGui()
    {
        Gui.Label(new Rect(40f, 0f, 100f, 100f), "60.00 FPS", style);
        drawn++;
        seenDuringGui = Gui.Commands.Length;
    }
}
