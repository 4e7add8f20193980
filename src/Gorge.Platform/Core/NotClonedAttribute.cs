namespace Gorge.Platform.Core;

/// <summary>Marks a public field as run-time state: it is not copied when an object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
