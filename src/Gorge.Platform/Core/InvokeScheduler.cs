using System.Collections.Concurrent;
using System.Reflection;
using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Core;

/// <summary>Delayed self-calls by method name, on game time. Survive deactivation; destruction cancels them.</summary>
internal sealed class InvokeScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> MethodCache = new();
    private static readonly MethodInfo BindTyped = typeof(InvokeScheduler).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!;

    // Every prop or enemy being swallowed has a call or two pending, and long bot runs have about fifty at once: room
    // for a much busier city from the start keeps the list from growing in play.
    private const int InitialRoom = 256;

    private readonly List<Pending> pending = new(InitialRoom);

    public int Count => pending.Count;

    public void Schedule(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        if (owner.destroyed || owner.destroyPending)
        {
            return;
        }

        var call = MethodCache.GetOrAdd((owner.GetType(), methodName), static key => Bind(key.Item1, key.Item2));
        if (call is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method \"{methodName}\"; the call is dropped.");
            return;
        }

        pending.Add(new Pending(owner, methodName, call, MathF.Max(0f, delay), repeatRate, owner.invokeGeneration));
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (ReferenceEquals(p.Owner, owner) && (methodName is null || p.Name == methodName))
            {
                p.Cancelled = true;
                pending[i] = p;
            }
        }
    }

    /// <summary>Cancels every pending call of the behaviours on <paramref name="root"/> and the objects below it.</summary>
    public void CancelAllIn(GameObject root)
    {
        // The pool cancels this for every object it hands out or takes back: moving each owner on to a new
        // generation drops its calls where they lie, at the cost of the object's size instead of every call pending.
        var components = root.components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].invokeGeneration++;
        }

        var children = root.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CancelAllIn(children[i].gameObject);
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var p in pending)
        {
            if (p.IsLive && ReferenceEquals(p.Owner, owner) && (methodName is null || p.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear() => pending.Clear();

    /// <summary>Counts down by <paramref name="deltaTime"/> and runs the calls that are due, in the order they were asked for.</summary>
    public void Tick(float deltaTime)
    {
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            var p = pending[i];
            if (!p.IsLive)
            {
                continue;
            }

            if (p.Owner.destroyed)
            {
                p.Cancelled = true;
                pending[i] = p;
                continue;
            }

            p.TimeLeft -= deltaTime;
            if (p.TimeLeft > 0f)
            {
                pending[i] = p;
                continue;
            }

            if (p.RepeatRate > 0f)
            {
                p.TimeLeft += p.RepeatRate;
            }
            else
            {
                p.Cancelled = true;
            }

            pending[i] = p;
            try
            {
                p.Call(p.Owner);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, p.Owner, p.Name);
            }
        }

        pending.RemoveAll(static p => !p.IsLive);
    }

    /// <summary>
    /// Finds and caches, ahead of play, the delegate of every method a delayed call could name on
    /// <paramref name="behaviourType"/> (its own and its game bases' parameterless methods without a result), so
    /// the first call of each in play costs no reflection. Safe from any thread; what it caches is what the first
    /// call would have found. Does nothing for a type that is not a concrete behaviour.
    /// </summary>
    internal static void PrepareCalls(Type behaviourType)
    {
        if (!typeof(Behaviour).IsAssignableFrom(behaviourType) || behaviourType.IsAbstract || behaviourType.ContainsGenericParameters)
        {
            return;
        }

        for (var t = behaviourType; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Compiler-made methods (lambdas, local functions) are no names a caller writes.
                if (method.ReturnType == typeof(void) && !method.ContainsGenericParameters && !method.Name.StartsWith('<')
                    && method.GetParameters().Length == 0)
                {
                    try
                    {
                        MethodCache.GetOrAdd((behaviourType, method.Name), static key => Bind(key.Item1, key.Item2));
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or MemberAccessException)
                    {
                        // Left to the first call, which meets the same trouble where it can be reported.
                    }
                }
            }
        }
    }

    private static Action<object>? Bind(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                // A delegate made straight from the method: no expression compiler, whose first use alone costs some 25 ms.
                return (Action<object>)BindTyped.MakeGenericMethod(t).Invoke(null, [method])!;
            }
        }

        return null;
    }

    private static Action<object> Typed<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private struct Pending(Behaviour owner, string name, Action<object> call, float timeLeft, float repeatRate, int generation)
    {
        public readonly Behaviour Owner = owner;
        public readonly int Generation = generation;
        public readonly string Name = name;
        public readonly Action<object> Call = call;
        public readonly float RepeatRate = repeatRate;
        public float TimeLeft = timeLeft;
        public bool Cancelled;

        /// <summary>Not cancelled on its own, nor with everything its owner had pending.</summary>
        public readonly bool IsLive => !Cancelled && Generation == Owner.invokeGeneration;
    }
}
