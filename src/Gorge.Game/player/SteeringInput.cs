using System.Numerics;
using Gorge.Platform.Input;

namespace Gorge.Game.Player;

/// <summary>
/// Steering from the keyboard (WASD, arrow keys) and the gamepad (left stick, d-pad) as a joystick position:
/// a vector of length 0..1 in screen directions (x right, y up), where 1 is the knob at the joystick's ring.
/// Keys and the d-pad steer at full tilt; the stick is analogue outside its dead zone.
/// </summary>
public static class SteeringInput
{
    /// <summary>Stick tilt ignored as rest (worn sticks do not sit at zero).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The steering of this frame; zero when nothing steers.</summary>
    public static Vector2 Read()
    {
        var stick = StickTilt(Input.GetGamepadAxis(GamepadAxis.LeftStickX), Input.GetGamepadAxis(GamepadAxis.LeftStickY));
        if (stick != Vector2.Zero)
        {
            return stick;
        }

        float x = Axis(
            Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow) || Input.GetGamepadButton(GamepadButton.DPadLeft),
            Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow) || Input.GetGamepadButton(GamepadButton.DPadRight));
        float y = Axis(
            Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow) || Input.GetGamepadButton(GamepadButton.DPadDown),
            Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow) || Input.GetGamepadButton(GamepadButton.DPadUp));
        var keys = new Vector2(x, y);

        // A diagonal is as fast as a straight line.
        return keys == Vector2.Zero ? keys : Vector2.Normalize(keys);
    }

    /// <summary>The stick's tilt with the dead zone cut out and the rest stretched back to 0..1.</summary>
    public static Vector2 StickTilt(float x, float y)
    {
        var raw = new Vector2(x, y);
        float length = raw.Length();
        if (!(length > StickDeadZone))
        {
            return Vector2.Zero;
        }

        float tilt = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw / length * tilt;
    }

    private static float Axis(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
