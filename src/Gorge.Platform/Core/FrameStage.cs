namespace Gorge.Platform.Core;

/// <summary>The points of a frame at which engine modules run.</summary>
public enum FrameStage
{
    /// <summary>Inside each fixed step, after every FixedUpdate: the physics step and its callbacks.</summary>
    FixedStep,

    /// <summary>After Update, delayed calls and coroutines: navigation agents, animators.</summary>
    AfterUpdate,

    /// <summary>After the AfterUpdate stage: the tween engine.</summary>
    Tweens,

    /// <summary>After LateUpdate, before drawing: particle and effect simulation.</summary>
    AfterLateUpdate,

    /// <summary>After destructions at the end of the frame.</summary>
    EndOfFrame,

    /// <summary>After the fixed steps, just before Update: the UI event system delivers pointer events here.</summary>
    BeforeUpdate,
}
