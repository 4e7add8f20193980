using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Gorge.Platform.Core;

/// <summary>
/// Deep copy of an object hierarchy. Components are copied field by field (public fields that are not
/// [NotCloned] and [SerializeField] ones); references to objects and components inside the copied hierarchy
/// are remapped to their copies, references outside it are kept. Lists and arrays are copied element-wise;
/// classes marked [Serializable] are copied by value; other references (meshes, materials) are shared.
/// Delegates and events are not copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, out Dictionary<EngineObject, EngineObject> map)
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

        return copyRoot;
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
