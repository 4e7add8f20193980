namespace Gorge.Platform.Animation;

/// <summary>How a transition condition compares a float parameter with its threshold.</summary>
public enum AnimatorConditionMode
{
    Greater,
    Less,
    Equals,
    NotEqual,
}
