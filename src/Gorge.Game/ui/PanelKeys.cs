using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Input;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// Keys and gamepad on the panels: on the level-up panel 1, 2, 3 pick the first, second or third card, and the
/// arrow keys or the d-pad (not WASD, which only steer) move a highlight that Enter, Space or the gamepad's South
/// button picks; on the game-over panel Enter, Space or South is "Again"; the pause and settings panels are walked
/// the same way as the level-up cards. The highlighted button is drawn a little larger.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    /// <summary>Scale of the highlighted button.</summary>
    public const float FocusScale = 1.08f;

    private readonly List<Button> buttons = new(12);
    private BasePanel? panelSeen;
    private Button? focused;
    private int focusIndex;

    /// <summary>The button Enter would press, or null.</summary>
    public Button? Focused => focused;

    protected override void Update()
    {
        var panels = GameSession.Panels;
        var top = panels?.Top;
        if (!ReferenceEquals(top, panelSeen))
        {
            panelSeen = top;
            SetFocus(null);
            focusIndex = 0;
        }

        switch (top)
        {
            case LevelUpPanel level:
                level.GetOfferedButtons(buttons);
                if (PickByNumber())
                {
                    return;
                }

                Walk();
                break;
            case EndPanel endPanel:
                if (Confirmed() && endPanel.activeOb is { } end)
                {
                    Press(UIMethod.AddOrGetComponent<Button>(end, EndPanelLayout.AgainButton));
                }

                break;
            case PausePanel or SettingsPanel:
                panels!.GetTopButtons(buttons);
                Walk();
                break;
            default:
                buttons.Clear();
                break;
        }
    }

    private bool PickByNumber()
    {
        int pick = Input.GetKeyDown(KeyCode.Alpha1) ? 0
            : Input.GetKeyDown(KeyCode.Alpha2) ? 1
            : Input.GetKeyDown(KeyCode.Alpha3) ? 2
            : -1;
        if (pick < 0 || pick >= buttons.Count)
        {
            return false;
        }

        Press(buttons[pick]);
        return true;
    }

    /// <summary>Moves the highlight with the arrows and presses it on Enter.</summary>
    private void Walk()
    {
        if (buttons.Count == 0)
        {
            SetFocus(null);
            return;
        }

        int step = Pressed(KeyCode.DownArrow, GamepadButton.DPadDown) || Pressed(KeyCode.RightArrow, GamepadButton.DPadRight) ? 1
            : Pressed(KeyCode.UpArrow, GamepadButton.DPadUp) || Pressed(KeyCode.LeftArrow, GamepadButton.DPadLeft) ? -1
            : 0;
        if (focused is null)
        {
            // The first arrow shows the highlight on the first button; Enter alone picks it.
            if (step != 0 || Confirmed())
            {
                focusIndex = 0;
                SetFocus(buttons[0]);
                if (step == 0)
                {
                    Press(buttons[0]);
                }
            }

            return;
        }

        int index = buttons.IndexOf(focused);
        if (index < 0)
        {
            index = Math.Clamp(focusIndex, 0, buttons.Count - 1);
        }

        if (step != 0)
        {
            index = (index + step + buttons.Count) % buttons.Count;
        }

        focusIndex = index;
        SetFocus(buttons[index]);
        if (Confirmed())
        {
            Press(buttons[index]);
        }
    }

    private void SetFocus(Button? button)
    {
        if (ReferenceEquals(button, focused))
        {
            return;
        }

        if (focused != null)
        {
            focused.transform.localScale = Vector3.One;
        }

        focused = button;
        if (button != null)
        {
            button.transform.localScale = new Vector3(FocusScale);
        }
    }

    private static void Press(Button button)
    {
        if (button.IsInteractable() && button.isActiveAndEnabled)
        {
            button.onClick.Invoke();
        }
    }

    private static bool Confirmed() =>
        Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.South);

    private static bool Pressed(KeyCode arrow, GamepadButton pad) => Input.GetKeyDown(arrow) || Input.GetGamepadButtonDown(pad);
}
