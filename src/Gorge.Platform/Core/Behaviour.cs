using System.Collections;

namespace Gorge.Platform.Core;

/// <summary>
/// A component that can be switched on and off, run coroutines and call its own methods later by name.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField]
    private bool enabledFlag = true;

    /// <summary>Enabled behaviours receive their moments; switching fires OnEnable or OnDisable.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            Engine.RefreshEnabledState(this);
        }
    }

    internal override bool EnabledSelf => enabledFlag;

    /// <summary>
    /// Starts a coroutine: it runs at once up to its first yield, then resumes in the coroutine phase
    /// (after Update) of later frames. Yield <c>null</c> for the next frame, <see cref="WaitForSeconds"/>
    /// for game time, another coroutine or enumerator to wait for it. Stops when the object is deactivated
    /// or destroyed. Returns null (and logs) when the object is inactive.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Engine.Coroutines.Stop(routine);

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>
    /// Calls this component's parameterless method <paramref name="methodName"/> (any access level, found on the
    /// class or its bases) after <paramref name="time"/> seconds of game time. The call survives deactivation and
    /// is cancelled by destruction; an unknown name is logged as an error and dropped.
    /// </summary>
    public void Invoke(string methodName, float time) => Engine.Invokes.Schedule(this, methodName, time, -1f);

    /// <summary>Like <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Engine.Invokes.Schedule(this, methodName, time, repeatRate);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.Invokes.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => Engine.Invokes.Cancel(this, methodName);

    /// <summary>True when any delayed call of this component is pending.</summary>
    public bool IsInvoking() => Engine.Invokes.IsPending(this, null);

    public bool IsInvoking(string methodName) => Engine.Invokes.IsPending(this, methodName);
}
