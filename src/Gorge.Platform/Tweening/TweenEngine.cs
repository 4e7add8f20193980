using Gorge.Platform.Core;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening.Kinds;

namespace Gorge.Platform.Tweening;

/// <summary>
/// Runs every tween once per frame in the tween stage (after Update, delayed calls and coroutines,
/// before LateUpdate), on game time unless a tween asks for unscaled time. Created on the first tween.
/// Tweens made while the stage runs (in a tween's callbacks) begin on the next frame. Tween objects are
/// pooled and reused after they are killed; updating allocates nothing.
/// </summary>
public sealed class TweenEngine : IEngineModule, IOwnedWorkHolder
{
    // Made with the engine: more than the game has alive at once (a level-up's burst of punches and popups
    // reaches about forty), so the pool never grows in play.
    private const int ReadyTweens = 64;

    private readonly List<TweenCore> active = new(128);
    private readonly List<TweenCore> pending = new(ReadyTweens);
    private readonly Stack<TweenCore> pool = new(128);
    private bool anyKilled;

    public TweenEngine()
    {
        Engine.Resetting += OnEngineReset;
        for (int i = 0; i < ReadyTweens; i++)
        {
            pool.Push(new TweenCore());
        }
    }

    /// <summary>The engine of the running game, created on first use.</summary>
    public static TweenEngine Current => Engine.GetModule<TweenEngine>();

    public int Order => 0;

    /// <summary>The ease a new tween gets when it sets none (out-quad).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of tweens alive (running, paused, waiting for their delay or for their first frame).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
            {
                n += active[i].killed ? 0 : 1;
            }

            for (int i = 0; i < pending.Count; i++)
            {
                n += pending[i].killed ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Number of finished tween objects waiting to be reused.</summary>
    public int PooledCount => pool.Count;

    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Tweens)
        {
            return;
        }

        MergePending();
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;

        // Only the tweens present now run; callbacks that create tweens add to the pending list.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = active[i];
            if (tween.killed)
            {
                continue;
            }

            if (tween.targetObject is not null && tween.targetObject.destroyed)
            {
                tween.MarkKilled();
                continue;
            }

            if (!tween.playing)
            {
                continue;
            }

            float dt = tween.unscaled ? unscaled : scaled;
            if (dt > 0f)
            {
                tween.Advance(dt);
            }
        }

        if (anyKilled)
        {
            Compact(active);
        }
    }

    internal TweenCore Rent(TweenKind kind, object? target, float duration)
    {
        var core = pool.Count > 0 ? pool.Pop() : new TweenCore();
        core.Begin(this, kind, target, duration, DefaultEase);
        pending.Add(core);
        return core;
    }

    internal void NoteKilled() => anyKilled = true;

    /// <summary>Takes a tween that has not run yet out of the frame loop so a sequence can drive it; false if it already runs.</summary>
    internal bool Adopt(TweenCore child)
    {
        int index = pending.IndexOf(child);
        if (index < 0)
        {
            return false;
        }

        pending.RemoveAt(index);
        return true;
    }

    /// <summary>Kills (or completes and kills) every tween whose target or id is <paramref name="targetOrId"/>.</summary>
    internal int Kill(object targetOrId, bool complete)
    {
        int killed = KillIn(active, targetOrId, complete);
        return killed + KillIn(pending, targetOrId, complete);
    }

    /// <summary>Kills, without completing them, the tweens whose target is <paramref name="root"/>, an object below it or a component of one, and the sequences that hold such a tween.</summary>
    public void CancelOwnedBy(GameObject root)
    {
        // The pool cancels this for every object it hands out or takes back, and most of them have no tween:
        // counting theirs first spares the search through every tween in the world.
        if (!AnyTweenIn(root))
        {
            return;
        }

        KillOwnedIn(active, root.transform);
        KillOwnedIn(pending, root.transform);
    }

    /// <summary>Completes every tween whose target or id is <paramref name="targetOrId"/>.</summary>
    internal int Complete(object targetOrId)
    {
        int n = CompleteIn(active, targetOrId);
        return n + CompleteIn(pending, targetOrId);
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        n += KillAllIn(active, complete);
        n += KillAllIn(pending, complete);
        return n;
    }

    internal bool IsTweening(object targetOrId, bool playingOnly)
    {
        return AnyIn(active, targetOrId, playingOnly) || AnyIn(pending, targetOrId, playingOnly);
    }

    private static bool Matches(TweenCore core, object targetOrId) =>
        !core.killed && (ReferenceEquals(core.target, targetOrId) || (core.id is not null && core.id.Equals(targetOrId)));

    private static int KillIn(List<TweenCore> list, object targetOrId, bool complete)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var core = list[i];
            if (Matches(core, targetOrId))
            {
                core.Kill(complete);
                n++;
            }
        }

        return n;
    }

    private static bool AnyTweenIn(GameObject obj)
    {
        if (obj.tweenCount > 0)
        {
            return true;
        }

        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (AnyTweenIn(children[i].gameObject))
            {
                return true;
            }
        }

        return false;
    }

    private static void KillOwnedIn(List<TweenCore> list, Transform root)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var core = list[i];
            if (!core.killed && IsOwnedBy(core, root))
            {
                core.Kill(false);
            }
        }
    }

    /// <summary>
    /// Whether a tween animates something at or below <paramref name="root"/>. A sequence counts when any tween
    /// it holds does: its children are not in the frame loop's lists, and a sequence often has no target itself.
    /// </summary>
    private static bool IsOwnedBy(TweenCore core, Transform root)
    {
        var owner = core.target switch
        {
            Component component => component.transform,
            GameObject obj => obj.transform,
            _ => null,
        };
        if (owner is not null && owner.IsChildOf(root))
        {
            return true;
        }

        for (int i = 0; i < core.itemCount; i++)
        {
            var child = core.items[i].child;
            if (child is not null && IsOwnedBy(child, root))
            {
                return true;
            }
        }

        return false;
    }

    private static int CompleteIn(List<TweenCore> list, object targetOrId)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var core = list[i];
            if (Matches(core, targetOrId) && !core.completed && core.loops >= 0)
            {
                core.Complete();
                n++;
            }
        }

        return n;
    }

    private static int KillAllIn(List<TweenCore> list, bool complete)
    {
        int n = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var core = list[i];
            if (!core.killed)
            {
                core.Kill(complete);
                n++;
            }
        }

        return n;
    }

    private static bool AnyIn(List<TweenCore> list, object targetOrId, bool playingOnly)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var core = list[i];
            if (Matches(core, targetOrId) && (!playingOnly || (core.playing && !core.completed)))
            {
                return true;
            }
        }

        return false;
    }

    private void MergePending()
    {
        if (anyKilled)
        {
            Compact(active);
        }

        for (int i = 0; i < pending.Count; i++)
        {
            var core = pending[i];
            if (core.killed)
            {
                Recycle(core);
            }
            else
            {
                active.Add(core);
            }
        }

        pending.Clear();
    }

    private void Compact(List<TweenCore> list)
    {
        anyKilled = false;
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var core = list[read];
            if (core.killed)
            {
                Recycle(core);
            }
            else
            {
                list[write++] = core;
            }
        }

        // Killed tweens still waiting for their first frame are recycled when they are merged.
        list.RemoveRange(write, list.Count - write);
    }

    private void Recycle(TweenCore core)
    {
        // A sequence owns its tweens: they go back to the pool with it.
        for (int i = 0; i < core.itemCount; i++)
        {
            var child = core.items[i].child;
            if (child is not null)
            {
                Invalidate(child);
                Recycle(child);
            }
        }

        core.Clear();
        pool.Push(core);
    }

    private void OnEngineReset()
    {
        // Handles kept across a reset must read as dead, and this engine must not outlive it.
        Engine.Resetting -= OnEngineReset;
        for (int i = 0; i < active.Count; i++)
        {
            Invalidate(active[i]);
        }

        for (int i = 0; i < pending.Count; i++)
        {
            Invalidate(pending[i]);
        }

        active.Clear();
        pending.Clear();
        pool.Clear();
    }

    private static void Invalidate(TweenCore core)
    {
        if (!core.killed)
        {
            core.killed = true;
            core.version++;
        }

        core.owner = null;
        for (int i = 0; i < core.itemCount; i++)
        {
            if (core.items[i].child is { } child)
            {
                Invalidate(child);
            }
        }
    }
}
