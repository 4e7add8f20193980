using System.Collections;
using Gorge.Platform.Core;

namespace Gorge.Game.Frame;

/// <summary>Wait-then-act helpers: a routine to run on one's own behaviour, and a per-object countdown.</summary>
public static class DelayEvent
{
    /// <summary>
    /// A routine (not yet running) that waits <paramref name="seconds"/> of game time and then runs
    /// <paramref name="delayAction"/> once. Run it with StartCoroutine; it stops with its behaviour's object.
    /// </summary>
    public static IEnumerator DelayAction(float seconds, Action? delayAction) => DelayRoutine.Rent(seconds, delayAction);

    /// <summary>
    /// Makes routines for <see cref="DelayAction"/> ahead, so that up to <paramref name="count"/> delays at once of the
    /// given <paramref name="lengths"/> make no garbage.
    /// </summary>
    public static void Reserve(int count, params ReadOnlySpan<float> lengths) => DelayRoutine.Reserve(count, lengths);

    /// <summary>
    /// Arms the countdown of <paramref name="behaviour"/>'s object (adding one when missing): after
    /// <paramref name="timer"/> seconds the handler is called. A later call replaces the pending one.
    /// </summary>
    public static Component Delay(this Component behaviour, float timer, DelayEventHandler.OnTimeOverEventHandler? onTimerOverHandler)
    {
        behaviour.GetDelayEventHandler().Delay(timer, onTimerOverHandler);
        return behaviour;
    }

    /// <summary>The countdown component of the object; added when missing.</summary>
    public static DelayEventHandler GetDelayEventHandler(this Component behaviour)
    {
        var handler = behaviour.GetComponent<DelayEventHandler>();
        return handler ?? behaviour.gameObject.AddComponent<DelayEventHandler>();
    }
}
