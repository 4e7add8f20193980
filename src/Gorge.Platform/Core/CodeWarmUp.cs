using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gorge.Platform.Core;

/// <summary>
/// Compiles the game's code on background threads while the loading bar fills, so that the switch into the city
/// and its first seconds of play do not stop to compile each method they meet for the first time (a few hundred
/// milliseconds in all, in the frames where play begins). It compiles the code without running it, and steps the
/// physics library once on a world of its own (<see cref="PhysicsWarmUp"/>); it touches no state of the engine or the
/// game, so what the game does is the same whether it has finished or not.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly List<Thread> Threads = new();
    private static readonly HashSet<Assembly> Started = new();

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
    /// few threads; each assembly once per process (a later call compiles only the assemblies not yet taken).
    /// Main thread only.
    /// </summary>
    public static void Start(params Assembly[] assemblies)
    {
        var taken = new List<Assembly>();
        foreach (var assembly in assemblies.Append(typeof(Engine).Assembly).Append(typeof(Jitter2.World).Assembly))
        {
            if (Started.Add(assembly))
            {
                taken.Add(assembly);
            }
        }

        if (taken.Count == 0)
        {
            return;
        }

        // Listing the types is itself tens of milliseconds: the first of the workers to get there does it for all.
        var types = new Lazy<List<Type>>(() => taken.SelectMany(TypesOf).ToList(), LazyThreadSafetyMode.ExecutionAndPublication);

        if (taken.Contains(typeof(Jitter2.World).Assembly))
        {
            // The physics library's code paths are stepped as well as compiled: what its first steps compile
            // depends on the bodies and contacts met, beyond what compiling each method once reaches.
            StartThread(static () =>
            {
                CompileAnExpression();
                PhysicsWarmUp.Run();
            });
        }

        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            StartThread(() => Compile(types.Value, first, workers));
        }
    }

    /// <summary>
    /// Runs the expression compiler once on a call of our own: the animator binds its handlers with it when the
    /// first copy of a soldier is made, and its own first use compiles tens of milliseconds of library code.
    /// </summary>
    private static void CompileAnExpression()
    {
        var target = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
        var layer = System.Linq.Expressions.Expression.Parameter(typeof(int), "layer");
        var call = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(target, typeof(List<int>)), typeof(List<int>).GetMethod(nameof(List<int>.Add))!, layer);
        System.Linq.Expressions.Expression.Lambda<Action<object, int>>(call, target, layer).Compile();
    }

    private static void StartThread(ThreadStart work)
    {
        var thread = new Thread(work)
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        Threads.Add(thread);
        thread.Start();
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

            // A delayed call finds its method by name at its first use in play; that lookup is done here instead.
            InvokeScheduler.PrepareCalls(type);

            // The collections a type keeps (a list of structs, a dictionary keyed by a struct) are generic code that
            // is compiled for those very type arguments: compile each such closed type the first time it is met.
            foreach (var field in type.GetFields(Declared))
            {
                PrepareClosed(field.FieldType);
            }
        }
    }

    private static readonly HashSet<Type> ClosedSeen = new();

    /// <summary>Compiles the methods of <paramref name="type"/> when it is a closed generic type not met before.</summary>
    private static void PrepareClosed(Type type)
    {
        while (type.IsArray)
        {
            type = type.GetElementType()!;
        }

        if (!type.IsConstructedGenericType || type.ContainsGenericParameters)
        {
            return;
        }

        lock (ClosedSeen)
        {
            if (!ClosedSeen.Add(type))
            {
                return;
            }
        }

        var arguments = type.GetGenericArguments();
        var handles = new RuntimeTypeHandle[arguments.Length];
        for (int i = 0; i < arguments.Length; i++)
        {
            handles[i] = arguments[i].TypeHandle;
            PrepareClosed(arguments[i]);
        }

        foreach (var method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                Prepare(method, handles);
            }
        }

        foreach (var constructor in type.GetConstructors(Declared))
        {
            if (!constructor.IsStatic)
            {
                Prepare(constructor, handles);
            }
        }

        // A list is walked with its nested enumerator, a dictionary with its entries' enumerator.
        foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
            {
                try
                {
                    PrepareClosed(nested.MakeGenericType(arguments));
                }
                catch (ArgumentException)
                {
                    // The nested type's constraints do not take these arguments.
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

    private static void Prepare(MethodBase method, RuntimeTypeHandle[]? typeArguments = null)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, typeArguments);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or BadImageFormatException or NotSupportedException or TypeLoadException or MissingMethodException)
        {
            // Some methods cannot be compiled ahead (runtime-provided ones): they compile when first called.
        }
    }
}
