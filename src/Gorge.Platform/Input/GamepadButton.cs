namespace Gorge.Platform.Input;

/// <summary>
/// Buttons of the first gamepad, by position rather than label: South is A on an Xbox pad and
/// Cross on a PlayStation pad.
/// </summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
