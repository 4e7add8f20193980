namespace Gorge.Platform.Input;

/// <summary>Analogue axes of the first gamepad the game reads.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
}
