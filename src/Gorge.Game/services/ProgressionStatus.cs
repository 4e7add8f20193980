namespace Gorge.Game.Services;

/// <summary>Status of a progression event, as the analytics service takes it.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
