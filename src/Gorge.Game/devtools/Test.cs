using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.DevTools;

/// <summary>
/// Try-out bench for the swallow effect and blast forces: <see cref="Test03"/> draws <see cref="m1"/> toward
/// <see cref="pos"/> with the reach of the distance between the two, and the two kicks push <see cref="rig"/>
/// up or away from <see cref="pos"/>.
/// </summary>
public sealed class Test : Behaviour
{
    public Rigidbody? rig;
    public float power;
    public float rid;
    public Transform? pos;
    public Material? m1;

    /// <summary>Sets the swallow effect of <see cref="m1"/>: point <see cref="pos"/>, reach the distance from here to it.</summary>
    public void Test03()
    {
        if (m1 is null || pos == null)
        {
            return;
        }

        m1.SetFloat(ComStringStatic.rangeName, Vector3.Distance(pos.position, transform.position));
        m1.SetVector(ComStringStatic.HolePosName, new Vector4(pos.position, 0f));
    }

    /// <summary>An upward impulse of <see cref="power"/>.</summary>
    public void KickUp()
    {
        rig?.AddForce(Vector3.UnitY * power, ForceMode.Impulse);
        LogPos();
    }

    /// <summary>An explosion of <see cref="power"/> at <see cref="pos"/> with radius <see cref="rid"/>.</summary>
    public void Blast()
    {
        if (pos != null)
        {
            rig?.AddExplosionForce(power, pos.position, rid);
        }

        LogPos();
    }

    private void LogPos()
    {
        if (pos != null)
        {
            Log.Info(pos.position.ToString());
        }
    }
}
