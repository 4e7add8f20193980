namespace Gorge.Platform.Scenes;

/// <summary>
/// A scene load in the background. Progress climbs to 0.9 while the scene is prepared; with
/// <see cref="allowSceneActivation"/> false it holds there. Once allowed, the scene replaces the
/// current one at the end of that frame and the operation is done (progress 1).
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    internal int BuildIndex { get; }

    /// <summary>Seconds of unscaled time the preparation takes, so a loading bar has something to show.</summary>
    internal float PreparationSeconds { get; set; } = 0.25f;

    internal float Elapsed { get; set; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false the prepared scene waits (progress 0.9) until set true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the scene has been activated.</summary>
    public event Action<AsyncOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
