using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gorge.Platform.Core;

/// <summary>
/// Compiles the game's code on background threads while the loading bar fills, so that the switch into the city
/// and its first seconds of play do not stop to compile each method they meet for the first time (a few hundred
/// milliseconds in all, in the frames where play begins). It compiles the game's code without running it (besides
/// its methods, the framework's generic code it calls for its own structs and the copiers of its component types),
/// makes only throwaway empty collections of the framework's to reach their interface methods, and steps the
/// physics library once on a world of its own (<see cref="PhysicsWarmUp"/>); it touches no state of the engine or the
/// game, so what the game does is the same whether it has finished or not.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    // The game starts the warm-up from its main thread only, but test hosts start it from several at once.
    private static readonly Lock Gate = new();
    private static readonly List<Thread> Threads = new();
    private static readonly HashSet<Assembly> Started = new();

    /// <summary>True while the background compile runs.</summary>
    public static bool IsRunning
    {
        get
        {
            lock (Gate)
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
    }

    /// <summary>
    /// Starts compiling the engine, its physics library and <paramref name="assemblies"/> in the background, on a
    /// few threads; each assembly once per process (a later call compiles only the assemblies not yet taken).
    /// </summary>
    public static void Start(params Assembly[] assemblies)
    {
        // Taking the assemblies and starting their threads is one step: a caller that finds them taken and then
        // waits must find their threads there to wait for.
        lock (Gate)
        {
            var taken = new List<Assembly>();
            foreach (var assembly in assemblies.Append(typeof(Engine).Assembly).Append(typeof(Jitter2.World).Assembly))
            {
                if (Started.Add(assembly))
                {
                    taken.Add(assembly);
                }
            }

            if (taken.Count > 0)
            {
                StartThreads(taken);
            }
        }
    }

    private static void StartThreads(List<Assembly> taken)
    {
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

    // Under the gate, as the thread list is.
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

    private static Thread[] StartedThreads()
    {
        lock (Gate)
        {
            return [.. Threads];
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the background compile; true when it is done.</summary>
    public static bool Wait(TimeSpan timeout)
    {
        var end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        foreach (var thread in StartedThreads())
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
            CompileType(types[i]);
        }
    }

    /// <summary>Compiles the methods of <paramref name="type"/>, the collections it keeps and its copier.</summary>
    internal static void CompileType(Type type)
    {
        // Open generic code is compiled per type argument, when it is first used; what it compiles to for
        // class arguments is shared by all of them, so one instantiation with object compiles that.
        if (type.ContainsGenericParameters)
        {
            return;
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
                CalledGenerics.Walk(method, PrepareCalledGeneric);
            }
            else if (method.IsGenericMethodDefinition && !method.DeclaringType!.ContainsGenericParameters)
            {
                PrepareShared(method);
            }
        }

        foreach (var constructor in type.GetConstructors(Declared))
        {
            // A static constructor is not compiled ahead (it runs once, where it runs), but what it calls may be.
            if (!constructor.IsStatic)
            {
                Prepare(constructor);
            }

            CalledGenerics.Walk(constructor, PrepareCalledGeneric);
        }

        // A delayed call finds its method by name at its first use in play; that lookup is done here instead.
        InvokeScheduler.PrepareCalls(type);

        // The first copy of a panel or a pooled object would otherwise emit and compile the copier of each of its
        // component types, in the frame that shows it.
        Cloner.PrepareCopier(type);

        // The collections a type keeps (a list of structs, a dictionary keyed by a struct) are generic code that
        // is compiled for those very type arguments: compile each such closed type the first time it is met; so is
        // a generic base class (a manager's base, closed over the manager).
        if (type.BaseType is { IsConstructedGenericType: true } genericBase)
        {
            PrepareClosed(genericBase);
        }

        foreach (var field in type.GetFields(Declared))
        {
            PrepareClosed(field.FieldType);
        }
    }

    private static readonly HashSet<Type> ClosedSeen = new();

    private static readonly HashSet<MethodBase> CalledSeen = new();

    private static readonly Action<MethodBase> PrepareCalledGeneric = PrepareCalled;

    /// <summary>
    /// Compiles generic code that a body calls for value-type arguments, and what that code calls in turn (a list's
    /// Remove its search, an array's resize its copy): only what is called, as the whole of a framework type's code
    /// for every struct met would take seconds to compile.
    /// </summary>
    private static void PrepareCalled(MethodBase called)
    {
        lock (CalledSeen)
        {
            if (!CalledSeen.Add(called))
            {
                return;
            }
        }

        if (called.DeclaringType is { IsConstructedGenericType: true } closed)
        {
            PrepareClosed(closed);
        }

        if (called is MethodInfo { IsGenericMethod: true } method)
        {
            var typeArguments = called.DeclaringType is { IsConstructedGenericType: true } declaring ? declaring.GetGenericArguments() : Type.EmptyTypes;
            var methodArguments = method.GetGenericArguments();
            var handles = new RuntimeTypeHandle[typeArguments.Length + methodArguments.Length];
            for (int i = 0; i < handles.Length; i++)
            {
                handles[i] = (i < typeArguments.Length ? typeArguments[i] : methodArguments[i - typeArguments.Length]).TypeHandle;
            }

            Prepare(method, handles);
        }

        CalledGenerics.Walk(called, PrepareCalledGeneric);
    }

    /// <summary>Compiles the methods of <paramref name="type"/> when it is a closed generic type not met before.</summary>
    internal static void PrepareClosed(Type type)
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

        PrepareInterfaceMethods(type);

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

    /// <summary>
    /// Compiles the methods by which a closed collection of the framework's (a list, a dictionary, a set, a queue)
    /// implements its interfaces (Count, the indexer, Add, Clear and the like), and the equality comparer that a
    /// struct key or item is compared with. Preparing a method passes over these (they are virtual), but preparing a
    /// delegate bound to an instance compiles its target, so each is bound to a throwaway empty collection of that
    /// type, or to the comparer, and never called.
    /// </summary>
    private static void PrepareInterfaceMethods(Type type)
    {
        if (type.IsValueType || type.Namespace != "System.Collections.Generic")
        {
            return;
        }

        foreach (var argument in type.GetGenericArguments())
        {
            if (argument.IsValueType)
            {
                PrepareVirtuals(typeof(EqualityComparer<>).MakeGenericType(argument).GetProperty(nameof(EqualityComparer<int>.Default))!.GetValue(null));
            }
        }

        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return;
        }

        try
        {
            PrepareVirtuals(Activator.CreateInstance(type));
        }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException or NotSupportedException or ArgumentException)
        {
            // Compiled when first called.
        }
    }

    private static void PrepareVirtuals(object? instance)
    {
        if (instance is null)
        {
            return;
        }

        foreach (var method in instance.GetType().GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (!method.IsVirtual || method.IsAbstract || method.ContainsGenericParameters || DelegateTypeOf(method) is not { } delegateType)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareDelegate(Delegate.CreateDelegate(delegateType, instance, method));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or MissingMethodException)
            {
                // Compiled when first called.
            }
        }
    }

    /// <summary>A delegate type for <paramref name="method"/>'s own parameters and result (an Action or a Func where
    /// it can, one made for it where a parameter is passed by reference), or null for pointers and spans.</summary>
    private static Type? DelegateTypeOf(MethodInfo method)
    {
        var parameters = method.GetParameters();
        var types = new Type[parameters.Length + 1];
        for (int i = 0; i < parameters.Length; i++)
        {
            types[i] = parameters[i].ParameterType;
        }

        types[^1] = method.ReturnType;
        foreach (var type in types)
        {
            if (type.IsPointer || type.IsByRefLike || type.IsFunctionPointer || (type.IsByRef && type.GetElementType()!.IsByRefLike))
            {
                return null;
            }
        }

        try
        {
            return System.Linq.Expressions.Expression.GetDelegateType(types);
        }
        catch (ArgumentException)
        {
            return null;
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
