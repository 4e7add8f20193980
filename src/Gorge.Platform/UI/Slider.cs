using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (its anchors span
/// the filled share of its parent, or, when the fill carries a filled <see cref="Image"/>, its fill amount) and an
/// optional handle. When interactable, a press or drag on it sets the value from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField]
    private float valueField;

    [SerializeField]
    private float minValueField;

    [SerializeField]
    private float maxValueField = 1f;

    [SerializeField]
    private bool wholeNumbersField;

    /// <summary>The rectangle that shows the filled share; usually the child of a "fill area" rectangle.</summary>
    public RectTransform? fillRect;

    /// <summary>The draggable handle, positioned at the value inside its parent rectangle.</summary>
    public RectTransform? handleRect;

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value whenever <see cref="value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> onValueChanged { get; private set; } = new();

    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = value;
            Set(valueField, true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = value;
            Set(valueField, true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            wholeNumbersField = value;
            Set(valueField, true);
        }
    }

    /// <summary>The value, kept within the range (and whole when asked).</summary>
    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = float.Lerp(minValueField, maxValueField, Mathf.Clamp01(value));
    }

    /// <summary>Sets the value and updates the visuals without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float input, bool notify)
    {
        float lo = MathF.Min(minValueField, maxValueField);
        float hi = MathF.Max(minValueField, maxValueField);
        float next = Math.Clamp(input, lo, hi);
        if (wholeNumbersField)
        {
            next = MathF.Round(next);
        }

        bool changed = next != valueField;
        valueField = next;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(next);
        }
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null && !fillRect.destroyed)
        {
            var image = fillRect.gameObject.GetComponent<Image>();
            if (image is not null && image.type == ImageType.Filled)
            {
                image.fillAmount = n;
                SetAnchors(fillRect, Vector2.Zero, Vector2.One);
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (vertical)
                {
                    if (reversed)
                    {
                        min.Y = 1f - n;
                    }
                    else
                    {
                        max.Y = n;
                    }
                }
                else if (reversed)
                {
                    min.X = 1f - n;
                }
                else
                {
                    max.X = n;
                }

                SetAnchors(fillRect, min, max);
            }
        }

        if (handleRect is not null && !handleRect.destroyed)
        {
            float at = reversed ? 1f - n : n;
            var min = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            var max = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
            SetAnchors(handleRect, min, max);
        }
    }

    private static void SetAnchors(RectTransform target, Vector2 min, Vector2 max)
    {
        if (target.anchorMin != min)
        {
            target.anchorMin = min;
        }

        if (target.anchorMax != max)
        {
            target.anchorMax = max;
        }
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = fillRect?.parentRect ?? handleRect?.parentRect ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, null, out var local))
        {
            return;
        }

        var r = area.rect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float span = vertical ? r.height : r.width;
        if (span <= 0f)
        {
            return;
        }

        float t = Mathf.Clamp01(vertical ? (local.Y - r.yMin) / span : (local.X - r.xMin) / span);
        normalizedValue = reversed ? 1f - t : t;
    }
}
