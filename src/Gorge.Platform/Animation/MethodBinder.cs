/*
 * Turns a method name into a compiled delegate, so callers need no reflection on each call. Find
 * and FindIkPass look in their own cache first; on a miss, Bind or BindIk walks from the given
 * type up through its bases and compiles the first match. A null result is cached too, so a type
 * without the method is not searched again.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Gorge.Platform.Animation;

/// <summary>Finds methods by name on a component's class and its bases (any access level) and compiles them once per type.</summary>
internal static class MethodBinder
{
    /// <summary>
    /// DeclaredOnly limits each lookup to one class; the walk is needed because reflection on a
    /// derived type omits its bases' private methods.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Parameterless = new();
    private static readonly ConcurrentDictionary<Type, Action<object, int>?> IkPasses = new();

    /// <summary>The parameterless void method <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Action<object>? Find(Type type, string name) =>
        Parameterless.GetOrAdd((type, name), static key => Bind(key.Item1, key.Item2));

    /// <summary>The method <c>OnAnimatorIK(int layer)</c> of <paramref name="type"/>, or null.</summary>
    public static Action<object, int>? FindIkPass(Type type) => IkPasses.GetOrAdd(type, static t => BindIk(t));

    private static Action<object>? Bind(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // A match that returns a value is passed over and the walk continues in the base
            // class.
            var method = t.GetMethod(name, Declared, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                var target = Expression.Parameter(typeof(object), "target");
                var body = Expression.Call(Expression.Convert(target, t), method);
                return Expression.Lambda<Action<object>>(body, target).Compile();
            }
        }

        return null;
    }

    private static Action<object, int>? BindIk(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod("OnAnimatorIK", Declared, [typeof(int)]);
            if (method is not null && method.ReturnType == typeof(void))
            {
                var target = Expression.Parameter(typeof(object), "target");
                var layer = Expression.Parameter(typeof(int), "layer");
                // Calling through the declaring class still runs a virtual method's override on
                // the target.
                var body = Expression.Call(Expression.Convert(target, t), method, layer);
                return Expression.Lambda<Action<object, int>>(body, target, layer).Compile();
            }
        }

        return null;
    }
}
