/*
 * Compares a field with its new value and writes it through the reference only when they differ.
 */
using Gorge.Platform.Mathematics;

namespace Gorge.Game.Frame;

/// <summary>Setters that report whether the value changed.</summary>
public static class SetPropertyUtilityExt
{
    public static bool SetClass<T>(ref T? currentValue, T? newValue)
        where T : class
    {
        // Equals decides, so an equal but distinct instance is not stored and the old reference
        // stays.
        if ((currentValue is null && newValue is null) || (currentValue is not null && currentValue.Equals(newValue)))
        {
            return false;
        }

        currentValue = newValue;
        return true;
    }

    public static bool SetColor(ref Color currentValue, Color newValue)
    {
        // No tolerance: a difference in alpha alone counts as a change.
        if (currentValue.r == newValue.r && currentValue.g == newValue.g && currentValue.b == newValue.b && currentValue.a == newValue.a)
        {
            return false;
        }

        currentValue = newValue;
        return true;
    }
}
