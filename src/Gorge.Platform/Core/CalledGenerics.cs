using System.Reflection;
using System.Reflection.Emit;

namespace Gorge.Platform.Core;

/// <summary>
/// Finds the generic code that a method's body calls for value-type arguments of its own (an array resized, an
/// empty array, a span or a tuple of the game's structs): such code is compiled for those very arguments, the
/// first time it is called, and neither the method's own compiled code nor the framework's holds it.
/// </summary>
internal static class CalledGenerics
{
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static CalledGenerics()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                ushort value = (ushort)code.Value;
                if (code.Size == 1)
                {
                    OneByte[value] = code;
                }
                else
                {
                    TwoByte[value & 0xFF] = code;
                }
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="found"/> with each method that <paramref name="method"/>'s body calls, makes or takes
    /// the address of on a generic type or as a generic method, where a type argument is a value type.
    /// </summary>
    public static void Walk(MethodBase method, Action<MethodBase> found)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return;
        }

        if (il is null)
        {
            return;
        }

        var module = method.Module;
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            OpCode code;
            if (il[at] == 0xFE && at + 1 < il.Length)
            {
                code = TwoByte[il[at + 1]];
                at += 2;
            }
            else
            {
                code = OneByte[il[at]];
                at += 1;
            }

            if (code.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, at);
                if (Resolve(module, token, typeArguments, methodArguments) is { } called && TakesValueTypes(called))
                {
                    found(called);
                }
            }

            at += OperandSize(code.OperandType, il, at);
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or FileLoadException)
        {
            return null;
        }
    }

    private static bool TakesValueTypes(MethodBase method)
    {
        if (method.ContainsGenericParameters)
        {
            return false;
        }

        if (method.IsGenericMethod && AnyValueType(method.GetGenericArguments()))
        {
            return true;
        }

        return method.DeclaringType is { IsConstructedGenericType: true } type && AnyValueType(type.GetGenericArguments());
    }

    private static bool AnyValueType(Type[] types)
    {
        foreach (var type in types)
        {
            if (type.IsValueType)
            {
                return true;
            }
        }

        return false;
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : 4,
        _ => 4,
    };
}
