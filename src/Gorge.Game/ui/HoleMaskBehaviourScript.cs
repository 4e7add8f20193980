using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Input;
using Gorge.Platform.Physics;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The first-run guide. One second after the start the spotlight closes in on the first of <see cref="target"/>,
/// with its line of <see cref="captions"/> beside the opening; a tap on the highlighted element moves it to the
/// next one, and after the last the opening widens until the mask is gone and the guide removes itself. The
/// step reached and completion are saved ("index", "enterTime"), so the guide runs once per fresh store and an
/// interrupted run resumes at its step.
/// <para>While another panel (the level-up choice, the end panel) is in front, the guide waits behind it: that
/// panel is drawn over the mask and takes the taps, and a tap there never moves the guide on.</para>
/// </summary>
public sealed class HoleMaskBehaviourScript : Behaviour
{
    public const string enterTimeName = "enterTime";
    public const string indexName = "index";

    /// <summary>The opening at a step: the ring closes to 95 % of its full thickness around the element.</summary>
    public const float ClosedScale = 0.95f;

    /// <summary>Seconds the opening takes to close on an element, or to widen at the end.</summary>
    public const float ScaleSeconds = 0.8f;

    /// <summary>Taps within this many seconds of the last one are ignored.</summary>
    public const float TapDebounce = 0.15f;

    /// <summary>The UI elements to highlight, in order.</summary>
    public List<RectTransform> target = new();

    /// <summary>The line shown beside the opening at each step (an entry per target; missing ones show nothing).</summary>
    public List<string> captions = new();

    /// <summary>The label that shows the step's line; a child of this object, so it moves with the tap area.</summary>
    public Text? caption;

    [NotCloned]
    public int enterTime;

    [NotCloned]
    public int index;

    [NotCloned]
    public RectTransform? rectSelf;

    [NotCloned]
    public BoxCollider2D? colliderMask;

    [NotCloned]
    public int allStep;

    [NotCloned]
    public float timer;

    // Gap between the opening's edge and the caption, in canvas units.
    private const float CaptionGap = 70f;

    // The step on screen now, or -1 (waiting to start, between steps, done).
    [NotCloned]
    private int shownStep = -1;

    // Only a guide that has read the store writes it back.
    [NotCloned]
    private bool loaded;

    [NotCloned]
    private Action? finish;

    [NotCloned]
    private bool captionInFront = true;

    // The window's size in canvas units when the step's line was last laid out.
    private Vector2 captionArea;

    /// <summary>True while a step is shown in front and a tap on its element would move the guide on.</summary>
    public bool IsWaitingForTap => shownStep >= 0 && shownStep == index && colliderMask != null && colliderMask.enabled && GameSession.HudInFront;

    /// <summary>The element of the step shown, or null.</summary>
    public RectTransform? ShownTarget => shownStep >= 0 && shownStep < target.Count ? target[shownStep] : null;

    /// <summary>Shows the step <see cref="index"/>, or ends the guide when every step is done.</summary>
    public void StartInstruction()
    {
        if (index >= allStep)
        {
            if (colliderMask != null)
            {
                colliderMask.enabled = false;
            }

            enterTime = 1;
            StartInstructionEnd();
            return;
        }

        var element = target[index];
        if (colliderMask != null && rectSelf != null)
        {
            colliderMask.size = element.rect.size;
            colliderMask.enabled = true;
            rectSelf.anchoredPosition = ToolsContainer.AnchoredPositionOver(rectSelf, element);
        }

        shownStep = index;
        var anchor = rectSelf != null ? rectSelf.anchoredPosition : Vector2.Zero;
        HoleMaskPanel.Instance?.DoScaleFromTo(anchor, 0f, ClosedScale, ScaleSeconds);
        ShowCaption();
    }

    /// <summary>Widens the opening around the last element until the mask is gone, then removes the guide.</summary>
    public void StartInstructionEnd()
    {
        shownStep = -1;
        HideCaption();
        var panel = HoleMaskPanel.Instance;
        if (allStep == 0 || panel == null || rectSelf == null)
        {
            // Nothing was highlighted (or there is no mask): there is no opening to widen.
            Finish();
            return;
        }

        var last = target[Math.Min(index, allStep) - 1];
        panel.DoScaleTo(ToolsContainer.AnchoredPositionOver(panel.HoleMaskRect ?? rectSelf, last), 0f, ScaleSeconds)
            .OnComplete(finish ??= FinishAfterWidening);
    }

    protected override void Start()
    {
        enterTime = SavedValues.ReadClamped(enterTimeName, 0, 0, 1);
        index = SavedValues.ReadClamped(indexName, 0, 0, int.MaxValue);
        loaded = true;
        colliderMask = GetComponent<BoxCollider2D>();
        rectSelf = RectTransform.Of(gameObject);
        allStep = target.Count;
        HideCaption();
        if (enterTime != 0)
        {
            if (colliderMask != null)
            {
                colliderMask.enabled = false;
            }

            Save();
            enabled = false;
            return;
        }

        Invoke(nameof(StartInstruction), 1f);
    }

    protected override void Update()
    {
        timer -= Time.deltaTime;
        // Taps on a panel in front of the guide are not the guide's: they neither count nor start the debounce.
        if (Input.GetMouseButtonDown(0) && timer < 0f && GameSession.HudInFront)
        {
            if (TappedOnElement(Input.mousePosition))
            {
                index += 1;
                HideCaption();
                Invoke(nameof(StartInstruction), 0.1f);
            }

            timer = TapDebounce;
        }

        // The step's line would show through a panel in front (its title sits where the line does): it waits
        // hidden with the guide.
        bool front = GameSession.HudInFront;
        if (front != captionInFront)
        {
            captionInFront = front;
            if (front)
            {
                ShowCaption();
            }
            else
            {
                HideCaption();
            }
        }

        FollowElement();
    }

    protected override void OnDestroy()
    {
        if (loaded)
        {
            Save();
        }
    }

    private void Save()
    {
        Prefs.SetInt(enterTimeName, enterTime);
        Prefs.SetInt(indexName, index);
        Prefs.Save();
    }

    private void FinishAfterWidening()
    {
        // The panel keeps its completion action; this one must not run again for a later animation.
        HoleMaskPanel.Instance?.OnComplete(null);
        Finish();
    }

    private void Finish()
    {
        if (!IsAlive)
        {
            return;
        }

        Log.Info("新手指导已完成！");
        GameObject.Destroy(gameObject);
    }

    // The tap area is this object's own collider, laid over the element: only a tap inside it counts.
    private bool TappedOnElement(Vector3 pointer)
    {
        if (colliderMask == null || !colliderMask.enabled)
        {
            return false;
        }

        var hit = Physics2D.Raycast(new Vector2(pointer.X, pointer.Y), Vector2.UnitY, 0f, Physics2D.DefaultRaycastLayers);
        return hit.collider is not null && ReferenceEquals(hit.collider, colliderMask);
    }

    // HUD elements are anchored to the window's edges: when the window changes size they move, and so must the
    // tap area and the opening.
    private void FollowElement()
    {
        var element = ShownTarget;
        if (element == null || rectSelf == null)
        {
            return;
        }

        var place = ToolsContainer.AnchoredPositionOver(rectSelf, element);
        var frame = rectSelf.parentRect;
        var area = frame != null ? frame.rect.size : Vector2.Zero;

        // An element anchored to the middle keeps its place when the window changes size, but the line beside it
        // must still be kept inside the new window.
        bool areaChanged = area != captionArea;
        captionArea = area;
        if (Vector2.DistanceSquared(place, rectSelf.anchoredPosition) < 0.01f)
        {
            if (areaChanged)
            {
                ShowCaption();
            }

            return;
        }

        rectSelf.anchoredPosition = place;
        HoleMaskPanel.Instance?.MoveHole(place);
        ShowCaption();
    }

    private void ShowCaption()
    {
        if (caption == null || rectSelf == null || shownStep < 0 || shownStep != index || !captionInFront)
        {
            return;
        }

        string line = shownStep < captions.Count ? captions[shownStep] : string.Empty;
        caption.text = line;
        caption.gameObject.SetActive(line.Length > 0);
        var panel = HoleMaskPanel.Instance;
        float opening = panel != null ? panel.FullThickness * (1f - ClosedScale) : 0f;
        var frame = rectSelf.parentRect;
        var area = frame != null ? frame.rect.size : Vector2.Zero;
        var at = rectSelf.anchoredPosition;
        var size = caption.rectTransform.sizeDelta;

        // Beside the opening on the side with more room, and kept inside the window.
        float side = at.Y > 0f ? -1f : 1f;
        float y = side * (opening + CaptionGap + (size.Y * 0.5f));
        float reach = MathF.Max(0f, (area.X - size.X) * 0.5f - 20f);
        float x = Math.Clamp(at.X, -reach, reach) - at.X;
        caption.rectTransform.anchoredPosition = new Vector2(x, y);
    }

    private void HideCaption()
    {
        if (caption != null && caption.gameObject.activeSelf)
        {
            caption.gameObject.SetActive(false);
        }
    }
}
