using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;

namespace Gorge.Game.Frame;

/// <summary>
/// Base of the scene-wide managers: one registered instance per manager class, reached through
/// <see cref="Instance"/>. A second manager of the same class destroys its own object at the end of the frame.
/// A registered manager whose object was destroyed counts as absent.
/// </summary>
public abstract class Singleleton<T> : Behaviour
    where T : Singleleton<T>
{
    private static T? _instance;

    static Singleleton()
    {
        // A fresh engine (a new host) starts without managers.
        Engine.Resetting += static () => _instance = null;
    }

    /// <summary>The registered manager, or null with an error logged when none is alive. Never creates one.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance == null)
            {
                Log.Error(string.Format("{0},NULL！", (object?)null));
                return null;
            }

            return _instance;
        }
    }

    /// <summary>True when a live manager is registered.</summary>
    public static bool IsInitialized => _instance != null;

    /// <summary>Registration. Derived managers call this first, then do their own creation work.</summary>
    protected override void Awake()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }

        _instance = (T)this;
    }

    /// <summary>Deregistration: clears the slot when it holds this manager.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
