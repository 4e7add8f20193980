using System.Runtime.CompilerServices;

namespace Gorge.Platform.Core;

/// <summary>
/// Base of everything that lives in the scene graph (objects and components).
/// An object whose destruction has taken effect compares equal to null, so a
/// reference kept to it reads as absent; use <c>is null</c> for a plain reference test.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the destruction has taken effect at the end of a frame.</summary>
    internal bool destroyed;

    /// <summary>True from the call to Destroy until the end of the frame.</summary>
    internal bool destroyPending;

    /// <summary>True when the object is still alive (not destroyed).</summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftAbsent = left is null || left.destroyed;
        bool rightAbsent = right is null || right.destroyed;
        if (leftAbsent || rightAbsent)
        {
            return leftAbsent && rightAbsent;
        }

        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => Engine.Destroy(target);

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        Cloner.Clone(original.gameObject, parent, null, null, out var map);
        return (T)map[original];
    }

    /// <summary>Keeps the root of <paramref name="target"/> alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target) => Engine.DontDestroyOnLoad(target);
}
