using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Game.Frame;

/// <summary>A countdown on game time that calls its handler once when the time is over.</summary>
public sealed class DelayEventHandler : Behaviour
{
    /// <summary>Called once when the countdown ends.</summary>
    public delegate void OnTimeOverEventHandler();

    [NotCloned]
    public OnTimeOverEventHandler? onTimerOver;

    public float timer;

    public bool start;

    /// <summary>Sets the time and handler; arms the countdown only when <paramref name="timer_"/> is above 0.</summary>
    public void Delay(float timer_, OnTimeOverEventHandler? ontimerOverEvent)
    {
        timer = timer_;
        onTimerOver = ontimerOverEvent;
        if (timer_ > 0f)
        {
            start = true;
        }
    }

    protected override void Update()
    {
        if (!start || timer <= 0f || onTimerOver is null)
        {
            return;
        }

        timer -= Time.deltaTime;
        if (timer <= 0f)
        {
            start = false;
            onTimerOver();
        }
    }
}
