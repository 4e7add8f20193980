/*
 * One bit per lifecycle moment, combined into a component's mask that a phase list tests to decide
 * whether the component joins.
 */
namespace Gorge.Platform.Core;

/// <summary>Which lifecycle moments a component class overrides.</summary>
[Flags]
internal enum LifecycleMoments
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnGui = 1 << 6,
    OnDisable = 1 << 7,
    OnDestroy = 1 << 8,
    Triggers = 1 << 9,
    Collisions = 1 << 10,
}
