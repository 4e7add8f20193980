namespace Gorge.Platform.Input;

/// <summary>A source of input: the window's mouse and keyboard, or a script in headless runs.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with the input as it stands at the start of this frame.</summary>
    void Poll(InputState state);
}
