using Gorge.Platform.Scenes;

namespace Gorge.Platform.Core;

/// <summary>
/// A scene object: a name, tag, layer, an active flag, a transform and components.
/// Created with <c>new GameObject(name)</c>, it joins the scene being built, or else the active scene.
/// Templates are made with <see cref="CreateTemplate"/> and live outside every scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool activeInHierarchyCache;

    // Tween objects aimed at this object or one of its components, from their start until they go back to the
    // tween pool: an object without any needs no search of the world's tweens when its work is cancelled.
    internal int tweenCount;
    private bool activeSelfFlag = true;
    private int layerValue;

    /// <summary>Creates an object in the scene being built, or else in the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Engine.CreationScene)
    {
    }

    /// <summary>Creates an object with a parent (joins the parent's scene or template).</summary>
    public GameObject(string name, Transform parent)
        : this(name, (Scene?)null)
    {
        transform.SetParent(parent, false);
    }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform();
        transform.gameObject = this;
        Engine.Prepare(transform);
        components.Add(transform);
        if (scene is not null)
        {
            scene.AddRoot(this);
            Engine.ObjectJoinedScene(this);
        }
    }

    public string name;

    public string tag = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }

            if (layerValue != value)
            {
                LayerChanges++;
            }

            layerValue = value;
        }
    }

    /// <summary>Grows whenever an object changes layer (lets the physics query grids notice it at once).</summary>
    internal static int LayerChanges { get; private set; }

    /// <summary>Grows whenever a component joins or leaves any object (lets the physics world keep its collision listeners listed).</summary>
    internal static int ComponentChanges { get; set; }

    public Transform transform { get; }

    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its parents are active and it belongs to a loaded scene.</summary>
    public bool activeInHierarchy => activeInHierarchyCache;

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene => scene;

    /// <summary>Creates an object outside every scene, as the root of a template.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public bool CompareTag(string value) => tag == value;

    /// <summary>
    /// Called as <see cref="SetActive"/>(false) begins on this object, while it and its children are still active.
    /// A pool sets it on the objects it hands out, to end their delayed work when they come back to it.
    /// </summary>
    public Action<GameObject>? deactivating;

    /// <summary>Activates or deactivates the object; children follow through activeInHierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed)
        {
            return;
        }

        if (!value && deactivating is not null)
        {
            deactivating(this);
            if (!activeSelfFlag || destroyed)
            {
                return;
            }
        }

        activeSelfFlag = value;
        Engine.RefreshActiveState(this);
    }

    /// <summary>
    /// Ends every piece of delayed work that this object and its children own: delayed calls by name, coroutines,
    /// tweens of their components and forces not yet applied to their bodies. Delayed calls otherwise outlive
    /// deactivation; this is for an owner (a pool) that knows the object's time in play is over.
    /// </summary>
    public void CancelOwnedWork() => Engine.CancelOwnedWork(this);

    /// <summary>Adds a component; on an active object its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.gameObject = this;
        Engine.Prepare(component);
        components.Add(component);
        ComponentChanges++;
        if (activeInHierarchyCache)
        {
            Engine.WakeAddedComponent(component);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.destroyed)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Depth-first search of this object and its children (active ones unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => FindInChildren<T>(transform, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => CollectInChildren(transform, includeInactive, results);

    /// <summary>This object's component or the nearest parent's.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Engine.FindActiveByName(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.FindActiveByTag(tag);

    /// <summary>
    /// Deep-copies <paramref name="original"/> and its children: every component is copied field by field
    /// (public fields and [SerializeField] ones), and references into the copied hierarchy point at the copies.
    /// The copy keeps the original's local placement under <paramref name="parent"/> (or the active scene).
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Cloner.Clone(original, parent, null, null, out _);

    /// <summary>Copies <paramref name="original"/> and places it at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation, out _);

    internal void SetActiveSelfSilently(bool value) => activeSelfFlag = value;

    private static T? FindInChildren<T>(Transform t, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !t.gameObject.activeInHierarchy && !IsTemplateActive(t))
        {
            return null;
        }

        var here = t.gameObject.GetComponent<T>();
        if (here is not null)
        {
            return here;
        }

        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i), includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !t.gameObject.activeInHierarchy && !IsTemplateActive(t))
        {
            return;
        }

        t.gameObject.GetComponents(results);
        for (int i = 0; i < t.childCount; i++)
        {
            CollectInChildren(t.GetChild(i), includeInactive, results);
        }
    }

    // Inside a template (no scene), "active" means active by its own flags.
    private static bool IsTemplateActive(Transform t)
    {
        if (t.gameObject.scene is not null)
        {
            return false;
        }

        for (Transform? p = t; p is not null; p = p.parent)
        {
            if (!p.gameObject.activeSelf)
            {
                return false;
            }
        }

        return true;
    }

    public override string ToString() => name;
}
