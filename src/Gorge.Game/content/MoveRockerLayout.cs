using Gorge.Game.Player;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>The joystick panel's structure that <see cref="MoveControllerBehavior"/> looks up: the ring and its knob.</summary>
public static class MoveRockerLayout
{
    public const string Ring = "MoveController";
    public const string Knob = "Knob";
    public const int KnobIndex = 0;

    public static TemplateLookup[] Lookups() =>
    [
        TemplateLookup.At<MoveControllerBehavior>(string.Empty),
        TemplateLookup.At<RectTransform>(Ring),
        TemplateLookup.ChildOf<RectTransform>(Ring, KnobIndex, Knob),
    ];
}
