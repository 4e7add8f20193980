using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Input;
using Gorge.Platform.UI;

namespace Gorge.Game.DevTools;

/// <summary>
/// A developer's check of the spotlight: while switched on with <see cref="toggleKey"/> (F4), every press of the
/// pointer closes the mask on <see cref="target"/> again and logs "TweenComplete" when it has closed. Placed only
/// with the developer tools, and off until switched on, so a press meant for the joystick never fires it.
/// </summary>
public sealed class HoleMaskDemo : Behaviour
{
    public RectTransform? target;

    public KeyCode toggleKey = KeyCode.F4;

    /// <summary>Whether presses replay the spotlight.</summary>
    public bool on;

    [NotCloned]
    private Action? logComplete;

    protected override void Update()
    {
        bool switched = Input.GetKeyDown(toggleKey);
        bool pressed = on && Input.GetMouseButtonDown(0);
        var panel = HoleMaskPanel.Instance;
        if ((!switched && !pressed) || target == null || panel == null || panel.HoleMaskRect == null)
        {
            return;
        }

        var anchor = ToolsContainer.AnchoredPositionOver(panel.HoleMaskRect, target);
        if (switched)
        {
            on = !on;
            if (!on)
            {
                // Switched off: clear the screen again.
                panel.DoScaleTo(anchor, 0f, HoleMaskBehaviourScript.ScaleSeconds);
            }

            return;
        }

        panel.DoScaleFromTo(anchor, 0f, HoleMaskBehaviourScript.ClosedScale, HoleMaskBehaviourScript.ScaleSeconds)
            .OnComplete(logComplete ??= static () => Log.Info("TweenComplete"));
    }
}
