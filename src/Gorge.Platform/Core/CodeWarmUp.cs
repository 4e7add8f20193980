using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gorge.Platform.Core;

/// <summary>
/// Compiles the game's code on background threads while the loading bar fills, so that the switch into the city
/// and its first seconds of play do not stop to compile each method they meet for the first time (a few hundred
/// milliseconds in all, in the frames where play begins). It only compiles: it runs none of the code and touches
/// no state of the engine or the game, so what the game does is the same whether it has finished or not.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly List<Thread> Threads = new();

    /// <summary>True while the background compile runs.</summary>
    public static bool IsRunning
    {
        get
        {
            foreach (var thread in Threads)
            {
                if (thread.IsAlive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Starts compiling the engine, its physics library and <paramref name="assemblies"/> in the background, on a
    /// few threads; once per process (later calls do nothing).
    /// </summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Threads.Count > 0)
        {
            return;
        }

        var types = new List<Type>();
        foreach (var assembly in assemblies.Append(typeof(Engine).Assembly).Append(typeof(Jitter2.World).Assembly).Distinct())
        {
            types.AddRange(TypesOf(assembly));
        }

        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            var thread = new Thread(() => Compile(types, first, workers))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Code warm-up",
            };
            Threads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the background compile; true when it is done.</summary>
    public static bool Wait(TimeSpan timeout)
    {
        var end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        foreach (var thread in Threads)
        {
            long left = Math.Max(0, end - Environment.TickCount64);
            if (!thread.Join(TimeSpan.FromMilliseconds(left)))
            {
                return false;
            }
        }

        return true;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    /// <summary>Compiles every <paramref name="step"/>-th type from <paramref name="first"/>.</summary>
    private static void Compile(List<Type> types, int first, int step)
    {
        for (int i = first; i < types.Count; i += step)
        {
            var type = types[i];

            // Open generic code is compiled per type argument, when it is first used; what it compiles to for
            // class arguments is shared by all of them, so one instantiation with object compiles that.
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var method in type.GetMethods(Declared))
            {
                if (method.IsAbstract)
                {
                    continue;
                }

                if (!method.ContainsGenericParameters)
                {
                    Prepare(method);
                }
                else if (method.IsGenericMethodDefinition && !method.DeclaringType!.ContainsGenericParameters)
                {
                    PrepareShared(method);
                }
            }

            foreach (var constructor in type.GetConstructors(Declared))
            {
                if (!constructor.IsStatic)
                {
                    Prepare(constructor);
                }
            }
        }
    }

    /// <summary>Compiles the code that <paramref name="method"/> shares among class type arguments, where its constraints allow object.</summary>
    private static void PrepareShared(MethodInfo method)
    {
        var arguments = method.GetGenericArguments();
        var handles = new RuntimeTypeHandle[arguments.Length];
        for (int i = 0; i < arguments.Length; i++)
        {
            // Any class argument compiles the shared code: the constraint's own type where there is one.
            var constraints = arguments[i].GetGenericParameterConstraints();
            if ((arguments[i].GenericParameterAttributes & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0
                || constraints.Length > 1 || (constraints.Length == 1 && constraints[0].ContainsGenericParameters))
            {
                return;
            }

            handles[i] = (constraints.Length == 1 ? constraints[0] : typeof(object)).TypeHandle;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, handles);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or BadImageFormatException or NotSupportedException or TypeLoadException or MissingMethodException)
        {
            // Compiled when first called.
        }
    }

    private static void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or BadImageFormatException or NotSupportedException or TypeLoadException or MissingMethodException)
        {
            // Some methods cannot be compiled ahead (runtime-provided ones): they compile when first called.
        }
    }
}
