namespace Gorge.Platform.Scenes;

/// <summary>
/// A scene load in the background: the scene is built a few milliseconds at a time, one frame after another,
/// into a scene that is not active yet (nothing in it is created, enabled or drawn). Progress climbs to 0.9
/// while it is built and holds there once it is. With <see cref="allowSceneActivation"/> false the built
/// scene waits; once allowed and built, it replaces the current one at the end of that frame (its objects
/// are woken then) and the operation is done (progress 1).
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex, Scene scene, IEnumerator<float> steps)
    {
        BuildIndex = buildIndex;
        Scene = scene;
        Steps = steps;
    }

    internal int BuildIndex { get; }

    /// <summary>The scene being built, not yet active.</summary>
    internal Scene Scene { get; }

    /// <summary>The builder's remaining steps; each step reports the share of the build done after it.</summary>
    internal IEnumerator<float> Steps { get; }

    /// <summary>True once every step of the build has run.</summary>
    internal bool IsBuilt { get; set; }

    /// <summary>True once the young objects the game had made before the build have been collected into the old generation (see <see cref="SceneManager.collectWhileBuilding"/>).</summary>
    internal bool HasAgedWhatCameBefore { get; set; }

    /// <summary>True once what the build made has been through its second collection after the last step (see <see cref="SceneManager.collectWhileBuilding"/>).</summary>
    internal bool IsPromotedToOld { get; set; }

    /// <summary>What <see cref="SceneManager.activationHold"/> said of the built scene at the start of the frame.</summary>
    internal bool IsHeld { get; set; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false the built scene waits (progress 0.9) until set true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the scene has been activated.</summary>
    public event Action<AsyncOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
