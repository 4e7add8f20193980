namespace Gorge.Game.Frame;

/// <summary>
/// The player's settings: fullscreen, pause when the window loses focus, and the two volumes (0..1).
/// They live apart from the saved progress, so a death's wipe of the progress leaves them alone.
/// Every change raises <see cref="Changed"/>; a value set to what it already is raises nothing.
/// The host sets <see cref="Current"/> at start-up; until then it is a fresh set of defaults. Main thread only.
/// </summary>
public sealed class GameSettings
{
    public const bool DefaultFullscreen = false;
    public const bool DefaultPauseOnFocusLoss = true;
    public const float DefaultEffectsVolume = 1f;
    public const float DefaultMusicVolume = 0.8f;

    private static GameSettings current = new();

    private bool fullscreenValue = DefaultFullscreen;
    private bool pauseOnFocusLossValue = DefaultPauseOnFocusLoss;
    private float effectsVolumeValue = DefaultEffectsVolume;
    private float musicVolumeValue = DefaultMusicVolume;

    /// <summary>The settings the game reads; never null.</summary>
    public static GameSettings Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Raised with these settings after any value changed.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Borderless fullscreen window.</summary>
    public bool fullscreen
    {
        get => fullscreenValue;
        set => SetFlag(ref fullscreenValue, value);
    }

    /// <summary>Losing the window's focus opens the pause panel.</summary>
    public bool pauseOnFocusLoss
    {
        get => pauseOnFocusLossValue;
        set => SetFlag(ref pauseOnFocusLossValue, value);
    }

    /// <summary>Loudness of the sound effects, 0 (silent) to 1; other values are clamped.</summary>
    public float effectsVolume
    {
        get => effectsVolumeValue;
        set => SetVolume(ref effectsVolumeValue, value);
    }

    /// <summary>Loudness of the music, 0 (silent) to 1; other values are clamped.</summary>
    public float musicVolume
    {
        get => musicVolumeValue;
        set => SetVolume(ref musicVolumeValue, value);
    }

    /// <summary>True when a value changed since the settings were loaded or last saved.</summary>
    public bool IsDirty { get; private set; }

    private void SetFlag(ref bool field, bool value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        OnChanged();
    }

    private void SetVolume(ref float field, float value)
    {
        // A NaN from a broken slider or file keeps the old loudness.
        if (float.IsNaN(value))
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        if (field == value)
        {
            return;
        }

        field = value;
        OnChanged();
    }

    private void OnChanged()
    {
        IsDirty = true;
        Changed?.Invoke(this);
    }
}
