namespace Gorge.Platform.Core;

/// <summary>Yielded from a coroutine: resume in the first coroutine phase in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    internal Func<bool> Condition { get; } = condition;
}
