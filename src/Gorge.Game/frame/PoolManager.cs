using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Frame;

/// <summary>
/// Keeps every pooled object it ever made, by category, and hands out an idle (inactive) one before
/// copying a template. Whoever is done with a pooled object deactivates it; nothing is destroyed. The pool
/// owns the end of each time in play: as a handed-out object is deactivated (whatever deactivates it), its
/// <see cref="IPooled"/> components (on it and its children) are told first, then every piece of delayed work that
/// the object and its children own (delayed calls, routines, tweens, forces not yet applied) is cancelled, so
/// nothing of that time in play runs on the idle object or reaches its next one.
/// </summary>
[ExecutionOrder(-99)]
public sealed class PoolManager : Singleleton<PoolManager>
{
    /// <summary>Parent of pooled effects.</summary>
    public Transform? effectTransform;

    /// <summary>Parent of pooled projectiles.</summary>
    public Transform? bulletTransform;

    // Room for every category from the start: a category first asked for in the middle of play adds no garbage.
    [NotCloned]
    public Dictionary<CreatTytpe, List<GameObject>> itemContainer = new(Enum.GetValues<CreatTytpe>().Length);

    [NotCloned]
    public Dictionary<CreatEffectType, List<GameObject>> effectContainer = new(Enum.GetValues<CreatEffectType>().Length);

    [NotCloned]
    public Dictionary<CreatBullet, List<GameObject>> bulletContainer = new(Enum.GetValues<CreatBullet>().Length);

    [NotCloned]
    private Action<GameObject>? release;

    [NotCloned]
    private readonly List<IPooled> releasing = new();

    // Copies made before play needs them; handed out as if copied at that moment. They outlive this pool, so the
    // city built again after "Again" makes only the spares the last game handed out.
    private readonly SpareCopies spares = SpareCopies.Kept;

    // A list made with each template's spares, with room for them: the category the template is first asked for under
    // starts with it, so a category first met in the middle of play makes no garbage.
    private readonly Dictionary<GameObject, List<GameObject>> readyLists = new(ReferenceEqualityComparer.Instance);

    // The city's templates in reserve order, and the first whose spares are not all made yet.
    private readonly GameObject?[] reserveTemplates = new GameObject?[PoolReserve.City.Length];
    private int toTopUp = PoolReserve.City.Length;
    private bool roomMade;

    /// <summary>Makes copies of <paramref name="template"/> ahead of play, until <paramref name="count"/> wait to be handed out.</summary>
    public void Reserve(GameObject template, int count)
    {
        spares.Reserve(template, count);
        MakeReadyList(template, count);
    }

    /// <summary>
    /// Makes copies ahead of an object in play that is handed out as a copy of itself as it stands (a missile under a
    /// jet's wing), until <paramref name="count"/> wait; each is brought to the object's state of the moment it is
    /// handed out. Like the templates' spares they outlive the pool, until <see cref="ForgetCopiesOf"/>.
    /// </summary>
    public static void ReserveCopiesOf(GameObject live, int count) => SpareCopies.Kept.ReserveOfLive(live, count);

    /// <summary>Drops the copies made ahead of <paramref name="live"/>, which is going away.</summary>
    public static void ForgetCopiesOf(GameObject live) => SpareCopies.Kept.Forget(live);

    /// <summary>Copies of <paramref name="template"/> made ahead and not yet handed out.</summary>
    public int CountSpares(GameObject template) => spares.Count(template);

    /// <summary>True once every pooled template of the city has its spares.</summary>
    public bool IsReserveFull => toTopUp == reserveTemplates.Length;

    protected override void Start()
    {
        // The routines vehicles run at every attack are small: all of them at once, so that no attack makes one; the
        // strike marker's range query gets its buffer with them.
        DelayEvent.Reserve(PoolReserve.DelayRoutines, PoolReserve.DelayLengths);
        VolleyRoutine.Reserve(PoolReserve.VolleyRoutines);
        StrikeMarker.MakeAhead();

        // Spares not made behind the loading bar (a city built again after "Again" keeps the last game's unused ones)
        // are made one a frame from here on: a soldier with its ragdoll is a few milliseconds on its own, and the whole
        // reserve in one frame would freeze the window. A take before its spare exists copies the template then.
        toTopUp = 0;
        for (int i = 0; i < reserveTemplates.Length; i++)
        {
            var (path, count) = PoolReserve.City[i];
            if (Resources.Contains(path) && Resources.Load(path) is { } template)
            {
                reserveTemplates[i] = template;
                MakeReadyList(template, count + PoolReserve.RoomBeside(path));
            }
        }

        TopUpOne();
    }

    protected override void Update() => TopUpOne();

    /// <summary>Makes one missing spare of the city's reserve, if any is missing.</summary>
    private void TopUpOne()
    {
        for (; toTopUp < reserveTemplates.Length; toTopUp++)
        {
            if (reserveTemplates[toTopUp] is { } template && spares.Count(template) < PoolReserve.City[toTopUp].Count)
            {
                spares.Reserve(template, spares.Count(template) + 1);
                return;
            }
        }

        if (!roomMade)
        {
            // The reserve is whole: projectiles and effects come under their parents from the first attack on.
            roomMade = true;
            spares.MakeRoomUnder(bulletTransform);
            spares.MakeRoomUnder(effectTransform);
        }
    }

    private void MakeReadyList(GameObject template, int count)
    {
        if (!readyLists.TryGetValue(template, out var ready))
        {
            ready = new List<GameObject>(count);
            readyLists.Add(template, ready);
        }

        ready.EnsureCapacity(count);
    }

    /// <summary>An enemy or marker of category <paramref name="key"/>, active, under the parent, at <paramref name="OrignalPos"/>.</summary>
    public GameObject CreatItem(CreatTytpe key, GameObject template, Transform? patentTransform, Vector3 OrignalPos) =>
        Take(itemContainer, key, template, patentTransform, OrignalPos);

    /// <summary>As the other overload, at the world position of <paramref name="OrignalPos"/>.</summary>
    public GameObject CreatItem(CreatTytpe key, GameObject template, Transform? patentTransform, Transform OrignalPos) =>
        Take(itemContainer, key, template, patentTransform, OrignalPos.position);

    /// <summary>
    /// Places a projectile of category <paramref name="key"/> under <see cref="bulletTransform"/> at <paramref name="pos"/>
    /// and returns its projectile component (a bullet, a missile or a black hole, looked for in that order) when it is a
    /// <typeparamref name="T"/>, else null. A black hole always starts at scale 0.2.
    /// </summary>
    public T? CreatBullet<T>(CreatBullet key, GameObject bulletPrefabs, Vector3 pos)
        where T : class
    {
        var ob = Take(bulletContainer, key, bulletPrefabs, bulletTransform, pos);
        Component? projectile = ob.GetComponent<BulletBehavior>();
        projectile ??= ob.GetComponent<MissileBehavior>();
        if (projectile is null)
        {
            var hole = ob.GetComponent<HoleBehavior>();
            if (hole is not null)
            {
                ob.transform.localScale = new Vector3(0.2f);
                projectile = hole;
            }
        }

        return projectile as T;
    }

    /// <summary>Places an effect of category <paramref name="key"/> under <see cref="effectTransform"/> and returns its
    /// particle system, if any. The caller (or the template's play-on-enable) starts it.</summary>
    public ParticleSystem? CreatEffect(CreatEffectType key, GameObject effectPrefabs, Vector3 pos) =>
        CreatEffectObject(key, effectPrefabs, pos).GetComponent<ParticleSystem>();

    /// <summary>Places an effect of category <paramref name="key"/> under <see cref="effectTransform"/>; the caller starts it.</summary>
    public GameObject CreatEffectObject(CreatEffectType key, GameObject effectPrefabs, Vector3 pos) =>
        Take(effectContainer, key, effectPrefabs, effectTransform, pos);

    /// <summary>Appends <paramref name="ob"/> to the item category <paramref name="key"/>.</summary>
    public void AddDic(CreatTytpe key, GameObject ob)
    {
        if (!itemContainer.TryGetValue(key, out var list))
        {
            list = new List<GameObject>();
            itemContainer.Add(key, list);
        }

        list.Add(ob);
    }

    /// <summary>Returns <paramref name="go"/> to its pool by deactivating it.</summary>
    public void CollectObject(GameObject? go)
    {
        go?.SetActive(false);
    }

    /// <summary>Takes <paramref name="go"/> out of the item pools (deactivated, not destroyed).</summary>
    public void Remove(GameObject go)
    {
        foreach (var pair in itemContainer)
        {
            int index = pair.Value.IndexOf(go);
            if (index >= 0)
            {
                pair.Value[index].SetActive(false);
                pair.Value.RemoveAt(index);
            }
        }
    }

    /// <summary>Number of objects the pool holds in an item category (idle and in use).</summary>
    public int CountItems(CreatTytpe key) => itemContainer.TryGetValue(key, out var list) ? list.Count : 0;

    private GameObject Take<TKey>(Dictionary<TKey, List<GameObject>> container, TKey key, GameObject template, Transform? parent, Vector3 position)
        where TKey : struct, Enum
    {
        if (!container.TryGetValue(key, out var list))
        {
            if (!readyLists.Remove(template, out list))
            {
                list = new List<GameObject>();
            }

            container.Add(key, list);
        }

        GameObject? ob = null;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (candidate != null && !candidate.activeSelf)
            {
                ob = candidate;
                break;
            }
        }

        if (ob is not null)
        {
            EndLastTimeInPlay(ob);
            ob.transform.SetParent(parent, true);
            ob.SetActive(true);
        }
        else
        {
            // The category keeps every spare it will take, so that holding them never grows its list.
            list.EnsureCapacity(list.Count + spares.Count(template));
            ob = spares.Instantiate(template, parent);
            list.Add(ob);
        }

        ArmRelease(ob);
        ob.transform.position = position;
        return ob;
    }

    /// <summary>An idle object is about to be handed out again: work something started on it while it lay idle ends too.</summary>
    private static void EndLastTimeInPlay(GameObject ob)
    {
        ob.CancelOwnedWork();
    }

    /// <summary>Makes the pool hear of it when the object it hands out is deactivated.</summary>
    private void ArmRelease(GameObject ob)
    {
        release ??= Release;
        ob.deactivating = release;
    }

    /// <summary>An object handed out is being deactivated: its time in play is over.</summary>
    private void Release(GameObject ob)
    {
        // A release can deactivate another pooled object; that one gets a list of its own.
        var parts = releasing.Count == 0 ? releasing : new List<IPooled>();
        ob.GetComponentsInChildren(parts, includeInactive: true);
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].ReturnedToPool();
        }

        parts.Clear();
        ob.CancelOwnedWork();
    }
}
