using System.Numerics;

namespace Gorge.Game.Frame;

/// <summary>One camera position per screen class.</summary>
[Serializable]
public sealed class CameraPos
{
    public Vector3 iPadPos;
    public Vector3 AndroidNarrowPos;
    public Vector3 iPhoneXPos;
    public Vector3 NormalPos;
    public Vector3 SuperNarrowPos;
}
