namespace Gorge.Platform.Tweening;

/// <summary>Limits a look-at tween to turning about one axis (its Euler angle); None turns freely.</summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
}
