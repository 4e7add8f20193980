using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Effects;

/// <summary>
/// Simulates the effect data after LateUpdate (every movement of the frame is done): particle systems and
/// their stop actions, trail points, and the camera shake, which it lays on the listening cameras before
/// drawing and takes off again at the end of the frame. Allocation-free per frame. Main thread only.
/// </summary>
public sealed class EffectsSystem : IEngineModule
{
    private readonly List<ParticleSystem> finished = new(16);
    private readonly List<ImpulseListener> listeners = new(2);
    private readonly List<ImpulseEvent> impulses = new(16);

    /// <summary>The system of the running engine (created on first use).</summary>
    public static EffectsSystem Current => Engine.GetModule<EffectsSystem>();

    /// <inheritdoc />
    public int Order => 300;

    /// <inheritdoc />
    public void Run(FrameStage stage)
    {
        switch (stage)
        {
            case FrameStage.AfterLateUpdate:
                SimulateParticles();
                RecordTrails();
                ApplyShake();
                break;
            case FrameStage.EndOfFrame:
                RemoveShake();
                break;
        }
    }

    /// <summary>Number of camera shakes still running.</summary>
    public int activeImpulseCount => impulses.Count;

    internal void AddImpulse(ImpulseEvent impulse) => impulses.Add(impulse);

    internal void AddListener(ImpulseListener listener)
    {
        if (listener.systemSlot < 0)
        {
            listener.systemSlot = listeners.Count;
            listeners.Add(listener);
        }
    }

    internal void RemoveListener(ImpulseListener listener)
    {
        int slot = listener.systemSlot;
        listener.systemSlot = -1;
        if (slot < 0 || slot >= listeners.Count)
        {
            return;
        }

        int last = listeners.Count - 1;
        if (slot != last)
        {
            listeners[slot] = listeners[last];
            listeners[slot].systemSlot = slot;
        }

        listeners.RemoveAt(last);
    }

    private static void RecordTrails()
    {
        var all = TrailRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Record();
        }
    }

    private void ApplyShake()
    {
        float now = Time.time;
        for (int i = impulses.Count - 1; i >= 0; i--)
        {
            if (impulses[i].Over(now))
            {
                impulses[i] = impulses[^1];
                impulses.RemoveAt(impulses.Count - 1);
            }
        }

        for (int l = 0; l < listeners.Count; l++)
        {
            var listener = listeners[l];
            var at = listener.transform.position;
            var offset = Vector3.Zero;
            for (int i = 0; i < impulses.Count; i++)
            {
                offset += impulses[i].Offset(now, at);
            }

            listener.Apply(offset);
        }
    }

    private void RemoveShake()
    {
        for (int l = 0; l < listeners.Count; l++)
        {
            listeners[l].Remove();
        }
    }

    private void SimulateParticles()
    {
        var all = ParticleSystem.All;
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            try
            {
                ps.Simulate();
            }
            catch (Exception e)
            {
                Engine.ReportException(e, ps, "ParticleSystem");
            }
        }

        // Stop actions change the registry (a deactivated object leaves it), so they wait for the walk to end.
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            if (ps.finishPending && !ps.IsRunning())
            {
                ps.finishPending = false;
                if (ps.main.stopAction != ParticleSystemStopAction.None)
                {
                    finished.Add(ps);
                }
            }
        }

        for (int i = 0; i < finished.Count; i++)
        {
            var ps = finished[i];
            if (ps == null)
            {
                continue;
            }

            if (ps.main.stopAction == ParticleSystemStopAction.Disable)
            {
                ps.gameObject.SetActive(false);
            }
            else
            {
                EngineObject.Destroy(ps.gameObject);
            }
        }

        finished.Clear();
    }
}
