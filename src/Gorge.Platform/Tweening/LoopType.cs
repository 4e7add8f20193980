namespace Gorge.Platform.Tweening;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Plays forward, then backward, then forward again (each direction is one loop).</summary>
    Yoyo,
}
