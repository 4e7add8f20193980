using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Gorge.Platform.Core;

/// <summary>
/// Deep copy of an object hierarchy. Components are copied field by field (public fields that are not
/// [NotCloned] and [SerializeField] ones); references to objects and components inside the copied hierarchy
/// are remapped to their copies, references outside it are kept. Lists and arrays are copied element-wise;
/// classes marked [Serializable] are copied by value; other references (meshes, materials) are shared.
/// Delegates and events are not copied. A copy can later be put back to its original's state in place
/// (<see cref="CopyOnto"/>), without allocating once each component type has been seen.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<EngineObject, EngineObject>>> CopiersByType = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<EngineObject, EngineObject>>> ListFillersByType = new();
    private static readonly MethodInfo RemapMethod = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CopyOntoValueMethod = typeof(Cloner).GetMethod(nameof(CopyOntoValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo FillListMethod = typeof(Cloner).GetMethod(nameof(FillList), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, out Dictionary<EngineObject, EngineObject> map)
    {
        var copyRoot = CloneAsleep(original, out map);
        Place(copyRoot, parent, position, rotation);
        return copyRoot;
    }

    /// <summary>A copy outside every scene, not yet woken: <see cref="Place"/> wakes it.</summary>
    public static GameObject CloneAsleep(GameObject original, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyObjects(original, map);

        // Copy fields only once every copy exists, so references resolve both ways.
        foreach (var pair in map)
        {
            if (pair.Key is Component source && source is not Transform)
            {
                CopyFields(source, (Component)pair.Value, map);
            }
        }

        foreach (var pair in map)
        {
            if (pair.Key is Component source && source is not Transform)
            {
                ((Component)pair.Value).OnCloned(source);
            }
        }

        return copyRoot;
    }

    /// <summary>Puts a copy made by <see cref="CloneAsleep"/> in a scene, which wakes it.</summary>
    public static void Place(GameObject copyRoot, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (position is not null)
        {
            copyRoot.transform.SetLocalPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        }

        // Placing the copy in a scene wakes it.
        if (parent is not null)
        {
            copyRoot.transform.SetParent(parent, position is not null);
            if (position is not null)
            {
                copyRoot.transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            }
        }
        else
        {
            var scene = Engine.CreationScene;
            scene.AddRoot(copyRoot);
            Engine.SetSceneRecursive(copyRoot, scene);
            Engine.RefreshActiveState(copyRoot);
        }
    }

    /// <summary>
    /// Puts a copy made by <see cref="Clone"/> back to its original's state, in place: names, tags, layers, active
    /// flags below the root, local placements and every copied field, remapped through <paramref name="map"/>
    /// (original to copy); then each component's <see cref="Component.OnCloned"/> runs as after a copy. The copy
    /// must be inactive and of the original's shape; the root's own active flag and parent are the caller's.
    /// </summary>
    public static void CopyOnto(GameObject copyRoot, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var pair in map)
        {
            switch (pair.Key)
            {
                case GameObject source:
                    var copy = (GameObject)pair.Value;
                    copy.name = source.name;
                    copy.tag = source.tag;
                    copy.layer = source.layer;
                    if (!ReferenceEquals(copy, copyRoot))
                    {
                        copy.SetActiveSelfSilently(source.activeSelf);
                    }

                    break;
                case Transform source:
                    var target = (Transform)pair.Value;
                    target.SetLocalPositionAndRotation(source.localPosition, source.localRotation);
                    target.localScale = source.localScale;
                    break;
                case Component source:
                    CopierOf(source.GetType())(source, pair.Value, map);
                    break;
            }
        }

        foreach (var pair in map)
        {
            if (pair.Key is Component source && source is not Transform)
            {
                ((Component)pair.Value).OnCloned(source);
            }
        }
    }

    private static GameObject CopyObjects(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = GameObject.CreateTemplate(source.name);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActiveSelfSilently(source.activeSelf);
        map[source] = copy;
        map[source.transform] = copy.transform;
        copy.transform.SetLocalPositionAndRotation(source.transform.localPosition, source.transform.localRotation);
        copy.transform.localScale = source.transform.localScale;

        foreach (var component in source.components)
        {
            if (component is Transform || component.destroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.gameObject = copy;
            Engine.Prepare(clone);
            copy.components.Add(clone);
            GameObject.ComponentChanges++;
            map[component] = clone;
        }

        foreach (var child in source.transform.Children)
        {
            var childCopy = CopyObjects(child.gameObject, map);
            childCopy.transform.SetParent(copy.transform, false);
        }

        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var copy) ? copy : engineObject;
            case string:
                return value;
            case Delegate:
                return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        if (type.IsArray)
        {
            var array = (Array)value;
            var result = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                result.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return result;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var result = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                result.Add(CopyValue(item, map));
            }

            return result;
        }

        if (type.IsValueType)
        {
            // Structs are copied by value; their reference fields still need remapping.
            if (HasReferenceFields(type))
            {
                object boxed = Activator.CreateInstance(type)!;
                CopyFields(value, boxed, map);
                return boxed;
            }

            return value;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var result = Activator.CreateInstance(type)!;
            CopyFields(value, result, map);
            return result;
        }

        return value;
    }

    private static EngineObject? Remap(EngineObject? value, Dictionary<EngineObject, EngineObject> map) =>
        value is not null && map.TryGetValue(value, out var copy) ? copy : value;

    /// <summary>The original's value for a field whose current value on the copy is <paramref name="current"/>:
    /// lists, arrays and copied-by-value classes of the copy are refilled in place rather than made anew.</summary>
    private static object? CopyOntoValue(object? value, object? current, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null || current is null || ReferenceEquals(value, current) || value.GetType() != current.GetType())
        {
            return CopyValue(value, map);
        }

        var type = value.GetType();
        if (type.IsArray)
        {
            var source = (Array)value;
            var target = (Array)current;
            if (source.Length != target.Length)
            {
                return CopyValue(value, map);
            }

            if (type.GetElementType()!.IsValueType)
            {
                Array.Copy(source, target, source.Length);
            }
            else
            {
                var items = (object?[])target;
                var originals = (object?[])source;
                for (int i = 0; i < originals.Length; i++)
                {
                    items[i] = CopyValue(originals[i], map);
                }
            }

            return current;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            ListFillersByType.GetOrAdd(type, static t => FillListMethod.MakeGenericMethod(t.GetGenericArguments()[0])
                .CreateDelegate<Action<object, object, Dictionary<EngineObject, EngineObject>>>())(value, current, map);
            return current;
        }

        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            CopierOf(type)(value, current, map);
            return current;
        }

        return CopyValue(value, map);
    }

    private static void FillList<T>(object value, object current, Dictionary<EngineObject, EngineObject> map)
    {
        var source = (List<T>)value;
        var target = (List<T>)current;
        target.Clear();
        for (int i = 0; i < source.Count; i++)
        {
            target.Add(typeof(T).IsValueType ? source[i] : (T)CopyValue(source[i], map)!);
        }
    }

    /// <summary>Emits and compiles the copier of <paramref name="type"/> ahead of its first copy, where it is a type
    /// copied field by field (a component, or a [Serializable] class); other types are left alone.</summary>
    internal static void PrepareCopier(Type type)
    {
        if (type.IsAbstract || type.IsValueType || type.ContainsGenericParameters || typeof(Transform).IsAssignableFrom(type))
        {
            return;
        }

        if (typeof(Component).IsAssignableFrom(type)
            || (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // A dynamic method is compiled at its first call unless its delegate is prepared.
            RuntimeHelpers.PrepareDelegate(CopierOf(type));
        }
    }

    /// <summary>A compiled copy of every copied field of <paramref name="type"/> from one instance onto another (no boxing).</summary>
    private static Action<object, object, Dictionary<EngineObject, EngineObject>> CopierOf(Type type) =>
        CopiersByType.GetOrAdd(type, static t =>
        {
            // Emitted directly: the expression compiler would cost tens of milliseconds at its first use, in a load.
            var method = new DynamicMethod("CopyOnto" + t.Name, null, [typeof(object), typeof(object), typeof(Dictionary<EngineObject, EngineObject>)], typeof(Cloner).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.DeclareLocal(t);
            il.DeclareLocal(t);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Stloc_0);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Stloc_1);
            foreach (var field in FieldsOf(t))
            {
                var type = field.FieldType;
                il.Emit(OpCodes.Ldloc_1);
                il.Emit(OpCodes.Ldloc_0);
                il.Emit(OpCodes.Ldfld, field);
                if (type.IsPrimitive || type.IsEnum || type == typeof(string) || (type.IsValueType && !HasReferenceFields(type)))
                {
                    // Copied as it is.
                }
                else if (typeof(EngineObject).IsAssignableFrom(type))
                {
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, RemapMethod);
                    il.Emit(OpCodes.Castclass, type);
                }
                else
                {
                    if (type.IsValueType)
                    {
                        il.Emit(OpCodes.Box, type);
                    }

                    il.Emit(OpCodes.Ldloc_1);
                    il.Emit(OpCodes.Ldfld, field);
                    if (type.IsValueType)
                    {
                        il.Emit(OpCodes.Box, type);
                    }

                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Call, CopyOntoValueMethod);
                    il.Emit(type.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, type);
                }

                il.Emit(OpCodes.Stfld, field);
            }

            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object, Dictionary<EngineObject, EngineObject>>>();
        });

    private static bool HasReferenceFields(Type type)
    {
        foreach (var field in FieldsOf(type))
        {
            if (!field.FieldType.IsValueType || field.FieldType.IsGenericType)
            {
                return true;
            }
        }

        return false;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object) && current != typeof(EngineObject); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool designer = field.IsPublic
                    ? !field.IsDefined(typeof(NotClonedAttribute)) && !field.IsDefined(typeof(NonSerializedAttribute))
                    : field.IsDefined(typeof(SerializeFieldAttribute));
                if (t.IsValueType)
                {
                    designer = true;
                }

                if (designer && !typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });
}
