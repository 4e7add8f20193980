using Gorge.Platform.Core;
using Gorge.Platform.Storage;

namespace Gorge.Game.Frame;

/// <summary>
/// The haptics setting. On the desktop there is nothing to vibrate: the helper only keeps the on/off state,
/// read once per run from "VibratorEnable" (on by default) and stored again at every switch.
/// </summary>
public static class Vibrator
{
    public const string VibratorEnableKey = "VibratorEnable";

    private static bool loaded;
    private static bool enabled;

    static Vibrator()
    {
        // A reset throws the scene away without destroying its panels, so their listeners go with it.
        Engine.Resetting += static () =>
        {
            loaded = false;
            Changed = null;
        };
    }

    /// <summary>Raised with the new state after a switch.</summary>
    public static event Action<bool>? Changed;

    public static bool Enabled
    {
        get
        {
            if (!loaded)
            {
                enabled = Prefs.GetInt(VibratorEnableKey, 1) != 0;
                loaded = true;
            }

            return enabled;
        }
    }

    /// <summary>Flips the setting, stores it and tells the listeners.</summary>
    public static void Switch()
    {
        enabled = !Enabled;
        Prefs.SetInt(VibratorEnableKey, enabled ? 1 : 0);
        Changed?.Invoke(enabled);
    }
}
