using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Skills;

/// <summary>
/// The thrown black hole. The pool hands it out at scale 0.2 while the skill manager makes it jump; on landing
/// (<see cref="SetValue"/>) it grows, stays <see cref="holeTime"/> seconds, shrinks away and returns to the pool.
/// Its trigger collider is tagged "Hole"; enemies that walk into it are drawn in.
/// </summary>
public class HoleBehavior : Behaviour
{
    /// <summary>Tag of the hole's trigger collider.</summary>
    public const string HoleTag = "Hole";

    /// <summary>How long the landed hole stays.</summary>
    public float holeTime;

    /// <summary>A trail that follows the hole while it flies.</summary>
    public Transform? trail;

    /// <summary>The hole is still flying.</summary>
    public bool jumpBool;

    // Made with the hole, so that neither a throw nor a landing makes garbage.
    [NotCloned]
    private readonly Action backToPool;

    [NotCloned]
    private readonly Action land;

    [NotCloned]
    private SkillManager? thrower;

    public HoleBehavior()
    {
        backToPool = BackToPool;
        land = Land;
    }

    /// <summary>
    /// The call that lands the thrown hole with the values <paramref name="manager"/> holds at the landing, not at the throw.
    /// </summary>
    public Action LandingFrom(SkillManager manager)
    {
        thrower = manager;
        return land;
    }

    protected override void OnEnable()
    {
        jumpBool = true;
    }

    protected override void Update()
    {
        if (jumpBool && trail is not null)
        {
            trail.position = transform.position;
        }

        if (!jumpBool) GameAudio.Hold(SoundCue.BlackHoleHum, transform.position);
    }

    /// <summary>The landing: grows to <paramref name="_Scale"/> in 0.3 s and stays <paramref name="n"/> seconds.</summary>
    public void SetValue(float n, float _Scale)
    {
        jumpBool = false;
        holeTime = n;
        GameStats.Current.CountFired(FireKind.hole);
        transform.DOScale(_Scale, 0.3f).SetEase(Ease.OutBack);
        Invoke(nameof(HideHole), holeTime);
    }

    /// <summary>The end of the hole: shrinks away in 0.5 s and goes back to the pool.</summary>
    public void HideHole()
    {
        transform.DOScale(0f, 0.5f).OnComplete(backToPool);
    }

    private void Land()
    {
        if (thrower is { } manager)
        {
            SetValue(manager.holdTime, manager._scale);
        }
    }

    private void BackToPool()
    {
        gameObject.SetActive(false);
    }
}
