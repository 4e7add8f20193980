/*
 * Counts the calls that reach its two handlers and notes the game time of each shot, so a test can
 * compare them with the events in a clip.
 */
using System.Diagnostics.CodeAnalysis;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Animation;

/// <summary>Counts the animation-event calls a soldier and a jet receive; the methods are private on purpose.</summary>
public sealed class EventProbe : Behaviour
{
    public int shots;
    public int closes;
    public List<float> shotTimes = new();
    public Animator? disableOnClose;

    [SuppressMessage("Style", "IDE0051", Justification = "An animation event calls it by name")]
    private void TriggerShootBullet()
    {
        shots++;
        shotTimes.Add(Gorge.Platform.Timing.Time.time);
    }

    [SuppressMessage("Style", "IDE0051", Justification = "An animation event calls it by name")]
    private void CloseAnimtor()
    {
        closes++;
        // With no animator set a close is merely counted; otherwise the animator goes off within
        // the event call itself.
        if (disableOnClose is not null)
        {
            disableOnClose.enabled = false;
        }
    }
}
