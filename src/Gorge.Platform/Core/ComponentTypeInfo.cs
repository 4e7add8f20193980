/*
 * Reflects over a component class once and keeps its priority and a flag set of the moments it
 * overrides. Of is the way in: it returns the cached entry for a type, or runs the constructor,
 * which calls Check once per moment.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gorge.Platform.Core;

/// <summary>Per-class facts the engine needs: priority and overridden moments, found once by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // The search includes base classes; with no attribute found, the priority is 0.
        Priority = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        Moments = LifecycleMoments.None;
        Check(type, nameof(Component.Awake), LifecycleMoments.Awake);
        Check(type, nameof(Component.OnEnable), LifecycleMoments.OnEnable);
        Check(type, nameof(Component.Start), LifecycleMoments.Start);
        Check(type, nameof(Component.FixedUpdate), LifecycleMoments.FixedUpdate);
        Check(type, nameof(Component.Update), LifecycleMoments.Update);
        Check(type, nameof(Component.LateUpdate), LifecycleMoments.LateUpdate);
        Check(type, nameof(Component.OnGui), LifecycleMoments.OnGui);
        Check(type, nameof(Component.OnDisable), LifecycleMoments.OnDisable);
        Check(type, nameof(Component.OnDestroy), LifecycleMoments.OnDestroy);
        // The three trigger callbacks share one flag, so a class overriding only OnTriggerExit
        // still gets Triggers, and the flag can't tell which one it was.
        Check(type, nameof(Component.OnTriggerEnter), LifecycleMoments.Triggers);
        Check(type, nameof(Component.OnTriggerStay), LifecycleMoments.Triggers);
        Check(type, nameof(Component.OnTriggerExit), LifecycleMoments.Triggers);
        Check(type, nameof(Component.OnCollisionEnter), LifecycleMoments.Collisions);
        Check(type, nameof(Component.OnCollisionExit), LifecycleMoments.Collisions);
    }

    public int Priority { get; }

    public LifecycleMoments Moments { get; private set; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but GetOrAdd stores and returns just
    /// one.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private void Check(Type type, string method, LifecycleMoments flag)
    {
        // Stops before Component, whose own empty bodies would otherwise count as overrides.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var found = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // A same-named method that hides the moment or has other parameters has a different
            // base definition, so the walk goes on to the parent class.
            if (found is not null && found.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                Moments |= flag;
                return;
            }
        }
    }
}
