namespace Gorge.Platform.Core;

/// <summary>
/// Priority of a component class in every lifecycle phase: lower runs first; the default is 0.
/// Components of equal priority run in the order they were created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
