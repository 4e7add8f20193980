using System.Reflection;
using System.Runtime.CompilerServices;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using static Gorge.Platform.Tests.Core.InstantiateTests;

namespace Gorge.Platform.Tests.Core;

/// <summary>
/// What the warm-up compiles for a type is what its first use in play would otherwise compile on the main thread:
/// each case uses a type warmed up and a twin that is not, which shows the count would see the work.
/// </summary>
public sealed class CodeWarmUpTests
{
    // Structs of these tests alone, so that no other test has compiled the framework's code for them.
    private readonly record struct WarmCell(int Row, float Height);

    private readonly record struct ColdCell(int Row, float Height);

    private sealed class WarmKeeper : Behaviour
    {
        public List<WarmCell> cells = new();
        public Dictionary<WarmCell, int> counts = new();
        public int value = 1;

        public static WarmCell[] Grown(WarmCell[] cells)
        {
            Array.Resize(ref cells, cells.Length + 1);
            return cells;
        }

        public bool Forget(WarmCell cell) => cells.Remove(cell);
    }

    private sealed class ColdKeeper : Behaviour
    {
        public List<ColdCell> cells = new();
        public Dictionary<ColdCell, int> counts = new();
        public int value = 1;

        public static ColdCell[] Grown(ColdCell[] cells)
        {
            Array.Resize(ref cells, cells.Length + 1);
            return cells;
        }

        public bool Forget(ColdCell cell) => cells.Remove(cell);
    }

    [Fact]
    public void The_collections_a_type_keeps_and_the_generic_code_it_calls_are_compiled_whole_interface_methods_too()
    {
        // The game's warm-up takes every type of an assembly; here the struct and the type keeping it.
        CodeWarmUp.CompileType(typeof(WarmCell));
        CodeWarmUp.CompileType(typeof(WarmKeeper));

        Assert.Equal(0, CompiledOnThisThread(nameof(UseCells), typeof(WarmCell), () => UseCells<WarmCell>(WarmKeeper.Grown)));
        Assert.True(CompiledOnThisThread(nameof(UseCells), typeof(ColdCell), () => UseCells<ColdCell>(ColdKeeper.Grown)) > 0);
    }

    private sealed class WarmPlate : Behaviour
    {
        public int count = 1;
        public float height = 2f;
        public GameObject? target = null;
    }

    private sealed class ColdPlate : Behaviour
    {
        public int count = 1;
        public float height = 2f;
        public GameObject? target = null;
    }

    [Fact]
    public void The_copier_of_a_component_type_is_made_ahead_of_the_first_copy_put_back_in_place()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");

        // The engine's own first copy, of a type of neither case, so that what is left to compile is the types' own.
        TemplateCopy.Make(Template<Linker>(), parent.transform);
        CodeWarmUp.CompileType(typeof(WarmPlate));

        Assert.Equal(0, CompiledOnThisThread(() => TemplateCopy.Make(Template<WarmPlate>(), parent.transform)));
        Assert.True(CompiledOnThisThread(() => TemplateCopy.Make(Template<ColdPlate>(), parent.transform)) > 0);
        _ = host;
    }

    private static GameObject Template<T>()
        where T : Component, new()
    {
        var template = GameObject.CreateTemplate(typeof(T).Name);
        template.AddComponent<T>();
        return template;
    }

    /// <summary>Lists, dictionaries and arrays of <typeparamref name="T"/> used as play uses them, through their interfaces.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UseCells<T>(Func<T[], T[]> grown)
        where T : struct
    {
        IList<T> list = new List<T>();
        list.Add(default);
        list[0] = list[0];
        _ = list.Count;
        list.Remove(default);
        list.Clear();
        IDictionary<T, int> counts = new Dictionary<T, int>();
        counts[default] = 1;
        _ = counts.TryGetValue(default, out _);
        counts.Clear();
        _ = grown(new T[1]);
    }

    /// <summary>Methods compiled on this thread by <paramref name="use"/>, once <paramref name="helper"/> (over <paramref name="argument"/>) is compiled itself.</summary>
    private static long CompiledOnThisThread(string helper, Type argument, Action use)
    {
        var method = typeof(CodeWarmUpTests).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!;
        RuntimeHelpers.PrepareMethod(method.MethodHandle, [argument.TypeHandle]);
        return CompiledOnThisThread(use);
    }

    private static long CompiledOnThisThread(Action use)
    {
        RuntimeHelpers.PrepareMethod(use.Method.MethodHandle);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        use();
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }
}
