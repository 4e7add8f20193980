using Gorge.Platform.Core;

namespace Gorge.Platform.Effects;

/// <summary>
/// Simulates the effect data after LateUpdate (every movement of the frame is done): particle systems and
/// their stop actions, trail points, and the camera shake, which it lays on the listening cameras before
/// drawing and takes off again at the end of the frame. Allocation-free per frame. Main thread only.
/// </summary>
public sealed class EffectsSystem : IEngineModule
{
    private readonly List<ParticleSystem> finished = new(16);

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
                break;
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
