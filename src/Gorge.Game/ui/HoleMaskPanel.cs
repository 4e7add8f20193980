using System.Numerics;
using Gorge.Game.Content;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The spotlight: a dark ring (<see cref="CircleImage"/> on the child "HoleMask") whose thickness is animated
/// linearly, so the clear opening in its middle closes in on a point or widens until nothing is darkened.
/// Scales are shares of the full thickness: 0 no ring at all, 1 a closed disc. The ring is kept larger than the
/// canvas's diagonal, so it darkens the whole window from any point at any window size; when the canvas grows
/// past it the ring grows too and every thickness keeps its share.
/// </summary>
public sealed class HoleMaskPanel : Behaviour
{
    static HoleMaskPanel() => Engine.Resetting += static () => Instance = null;

    /// <summary>The panel created last.</summary>
    public static HoleMaskPanel? Instance { get; private set; }

    // The ring's outer edge is a polygon inscribed in its circle: keep that polygon clear of the window's corners.
    private const float CornerMargin = 1.05f;

    [NotCloned]
    private RectTransform? _holeMaskRect;

    [NotCloned]
    private CircleImage? _circleImage;

    [NotCloned]
    private float _fullThickness;

    [NotCloned]
    private Action? _onComplete;

    [NotCloned]
    private bool _isInScaleTween;

    [NotCloned]
    private float _targetThickness;

    [NotCloned]
    private float _duration;

    [NotCloned]
    private float _speed;

    // The full thickness the template gives; the ring never shrinks below it.
    [NotCloned]
    private float _designThickness;

    /// <summary>The thickness that closes the opening completely: the ring's outer radius.</summary>
    public float FullThickness => _fullThickness;

    /// <summary>The ring's thickness now.</summary>
    public float Thickness => _circleImage?.thickness ?? 0f;

    /// <summary>True while a thickness animation runs.</summary>
    public bool IsInScaleTween => _isInScaleTween;

    /// <summary>The ring's rectangle (the child "HoleMask"); its anchored position is the opening's centre.</summary>
    public RectTransform? HoleMaskRect => _holeMaskRect;

    /// <summary>Sets the ring to <paramref name="fromScale"/> at once, then animates it to <paramref name="toScale"/>.</summary>
    public HoleMaskPanel DoScaleFromTo(Vector2 anchorPos, float fromScale, float toScale, float duration)
    {
        FitCanvas();
        if (_circleImage != null)
        {
            _circleImage.thickness = _fullThickness * fromScale;
            _circleImage.SetVerticesDirty();
        }

        return DoScaleTo(anchorPos, toScale, duration);
    }

    /// <summary>Centres the opening on <paramref name="anchorPos"/> and animates the ring from its thickness now to <paramref name="toScale"/>.</summary>
    public HoleMaskPanel DoScaleTo(Vector2 anchorPos, float toScale, float duration)
    {
        FitCanvas();
        _duration = duration;
        if (_holeMaskRect != null)
        {
            _holeMaskRect.anchoredPosition = anchorPos;
        }

        _targetThickness = _fullThickness * toScale;
        _isInScaleTween = true;
        _speed = duration > 0f ? (_targetThickness - Thickness) / duration : 0f;
        ShowRing();
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when an animation ends; it stays registered until replaced.</summary>
    public void OnComplete(Action? action) => _onComplete = action;

    /// <summary>Moves the opening's centre without changing the ring (an element that moved when the window did).</summary>
    public void MoveHole(Vector2 anchorPos)
    {
        if (_holeMaskRect != null && _holeMaskRect.anchoredPosition != anchorPos)
        {
            _holeMaskRect.anchoredPosition = anchorPos;
        }
    }

    protected override void Awake()
    {
        _holeMaskRect = transform.Find(GuideContent.HoleMaskName)?.GetComponent<RectTransform>();
        _circleImage = _holeMaskRect?.gameObject.GetComponent<CircleImage>();
        _fullThickness = _holeMaskRect != null ? _holeMaskRect.sizeDelta.X * 0.5f : 0f;
        _designThickness = _fullThickness;
        Instance = this;
        FitCanvas();
        ShowRing();
    }

    protected override void Update()
    {
        // Nothing drawn and nothing moving: the ring is fitted to the canvas again when it is next asked to move.
        if (_circleImage == null || (!_isInScaleTween && _circleImage.thickness <= 0f))
        {
            return;
        }

        FitCanvas();

        if (_isInScaleTween)
        {
            // An animation of no duration ends at the first frame.
            if (_duration > 0f)
            {
                _circleImage.thickness += _speed * Time.deltaTime;
                _duration -= Time.deltaTime;
            }

            if (_duration <= 0f)
            {
                _circleImage.thickness = _targetThickness;
                _isInScaleTween = false;
                _onComplete?.Invoke();
            }

            _circleImage.SetVerticesDirty();
        }

        ShowRing();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    // A ring of no thickness darkens nothing and takes no tap: leave it out of the draw list until it is needed.
    private void ShowRing()
    {
        if (_circleImage == null)
        {
            return;
        }

        bool needed = _isInScaleTween || _circleImage.thickness > 0f;
        if (_circleImage.enabled != needed)
        {
            _circleImage.enabled = needed;
        }
    }

    private void FitCanvas()
    {
        var frame = _holeMaskRect?.parentRect;
        if (_holeMaskRect == null || frame == null || _fullThickness <= 0f)
        {
            return;
        }

        // The canvas follows the window only after this frame's work: lay it out now, or a resized window would
        // show its corners uncovered for a frame.
        _circleImage?.canvas?.rootCanvas.UpdateLayout();
        float wanted = MathF.Max(_designThickness, frame.rect.size.Length() * CornerMargin);
        if (MathF.Abs(wanted - _fullThickness) < 0.5f)
        {
            return;
        }

        float ratio = wanted / _fullThickness;
        _fullThickness = wanted;
        _holeMaskRect.sizeDelta = new Vector2(2f * wanted, 2f * wanted);
        _targetThickness *= ratio;
        _speed *= ratio;
        if (_circleImage != null)
        {
            _circleImage.thickness *= ratio;
            _circleImage.SetVerticesDirty();
        }
    }
}
