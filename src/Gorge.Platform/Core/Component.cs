namespace Gorge.Platform.Core;

/// <summary>
/// Base of all components. The engine is the only caller of the lifecycle moments below;
/// override only those you need: the engine keeps, per phase, a list of just the classes that
/// override a moment, so an empty moment costs nothing.
/// <para>Order of the moments:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first exists on an object that is active in a
/// loaded scene (at once for a component added at run time; for a scene, after the whole scene is built,
/// every component of the scene in priority order).</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled and active (for a scene: after every Awake).</item>
/// <item><see cref="Start"/>: once, at the start of the frame after it was first enabled, before its first
/// <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item>Each frame: input, time, first-start steps, fixed steps (<see cref="FixedUpdate"/>, physics step,
/// trigger and collision callbacks), <see cref="Update"/>, delayed calls and coroutines, tweens,
/// <see cref="LateUpdate"/>, drawing (<see cref="OnGui"/>), end of frame (destructions, scene switch,
/// store write-behind).</item>
/// <item><see cref="OnDisable"/>: each time it stops being enabled and active, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, when its destruction takes effect at the end of a frame (only if it woke).</item>
/// </list>
/// Within each phase components run by <see cref="ExecutionOrderAttribute"/> priority, then by creation order.
/// Game time (scaled) drives everything; at time scale 0 <see cref="FixedUpdate"/> is not called.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    // The owner's transform kept beside the owner: the physics and navigation passes over a crowd read it for every
    // body and agent, and going through the object first costs a cache miss each.
    private Transform? ownerTransform;

    /// <summary>The object that carries this component.</summary>
    public GameObject gameObject
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set
        {
            owner = value;
            ownerTransform = value?.transform;
        }
    }

    /// <summary>The carrying object, or null before the component is attached.</summary>
    internal GameObject? attachedObject => owner;

    /// <summary>The transform of the carrying object.</summary>
    public Transform transform => ownerTransform ?? gameObject.transform;

    /// <summary>The name of the carrying object.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>The tag of the carrying object.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal int priority;
    internal long creationIndex;
    internal bool awoken;
    internal bool started;

    // Moving on to a new generation cancels, where they lie, the delayed calls or coroutines a behaviour asked for before.
    internal int invokeGeneration;
    internal int routineGeneration;
    internal bool inStartQueue;
    internal bool enabledAndActive;
    internal LifecycleMoments moments;

    /// <summary>Whether this component counts as enabled by itself (behaviours have a flag; others always are).</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>True when the component is enabled and its object is active in a loaded scene.</summary>
    public bool isActiveAndEnabled => owner is not null && !destroyed && EnabledSelf && owner.activeInHierarchy;

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Creation step.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>The component became enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>First start, before the first fixed step or frame update of this component.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Each physics step (0.02 s of game time).</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Each frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Each frame, after all frame work (coroutines, tweens, animation).</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Immediate-mode drawing of overlays, once per drawn frame.</summary>
    protected internal virtual void OnGui()
    {
    }

    /// <summary>The component stopped being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Destruction took effect.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Another collider started overlapping a trigger on this object (or this object's trigger).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>Once per physics step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    /// <summary>A trigger overlap ended (also when a collider is disabled or its object deactivated).</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision)
    {
    }

    /// <summary>A solid contact ended.</summary>
    protected internal virtual void OnCollisionExit(Physics.Collision collision)
    {
    }

    /// <summary>
    /// Called once on each component of a copy made ahead of use (<see cref="SpareCopies"/>) while it sleeps outside
    /// every scene, before any of its moments. A component may make here the buffers and lists that its first wake
    /// would otherwise allocate in play, but what it does when it wakes must stay exactly what it would have done.
    /// </summary>
    protected internal virtual void OnMadeAhead()
    {
    }

    /// <summary>Called on the copy after <see cref="GameObject.Instantiate(GameObject, Transform?)"/> copied its fields;
    /// engine components copy state that is not held in plain fields here.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
