namespace Gorge.Platform.Core;

/// <summary>
/// An engine system that runs at fixed points of the frame (physics, navigation, animation, tweens,
/// effects). Modules are created on first use with <see cref="Engine.GetModule{T}"/> and dropped when
/// the engine is reset.
/// </summary>
public interface IEngineModule
{
    /// <summary>Order among modules at the same stage; lower runs first.</summary>
    int Order { get; }

    /// <summary>Runs the module's work for one stage of the frame. Game time is in <c>Time.deltaTime</c>.</summary>
    void Run(FrameStage stage);
}
