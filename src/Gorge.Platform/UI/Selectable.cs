using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>
/// Base of the controls the pointer works (buttons, sliders). It tints its <see cref="targetGraphic"/> by state
/// (normal, pressed, disabled) and, while pressed, draws itself and its children scaled by
/// <see cref="pressedScale"/> around the centre of its rectangle (drawing only: the layout and hit areas keep
/// their size). A control is interactable when <see cref="interactable"/> is set, it is enabled and every
/// canvas group above allows interaction.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField]
    private bool interactableValue = true;

    /// <summary>The graphic that shows the state; the graphic on the same object when left empty.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn scale while pressed (1 for none).</summary>
    public float pressedScale = 0.95f;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            if (!value)
            {
                isPressed = false;
            }

            RefreshVisual();
        }
    }

    /// <summary>True from a press on this control until the pointer is released.</summary>
    public bool isPressed { get; private set; }

    /// <summary>The scale the control is drawn at now.</summary>
    public float visualScale => isPressed ? pressedScale : 1f;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Whether the pointer can work this control now (flag, enabled, canvas groups).</summary>
    public bool IsInteractable()
    {
        if (!interactableValue || !isActiveAndEnabled)
        {
            return false;
        }

        CanvasGroup.Evaluate(gameObject, out _, out bool groupsAllow, out _);
        return groupsAllow;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isPressed = true;
            RefreshVisual();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        RefreshVisual();
    }

    /// <summary>Writes the state tint on the target graphic; the draw list calls it every frame with the groups' verdict.</summary>
    internal void ApplyVisualState(bool groupsAllow)
    {
        var graphic = ResolveTarget();
        if (graphic is null)
        {
            return;
        }

        bool usable = interactableValue && groupsAllow;
        graphic.stateTint = !usable ? disabledColor : isPressed ? pressedColor : normalColor;
    }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => RefreshVisual();

    protected internal override void OnDisable()
    {
        isPressed = false;
        var graphic = ResolveTarget();
        if (graphic is not null)
        {
            graphic.stateTint = Color.White;
        }
    }

    private void RefreshVisual()
    {
        if (isActiveAndEnabled)
        {
            CanvasGroup.Evaluate(gameObject, out _, out bool groupsAllow, out _);
            ApplyVisualState(groupsAllow);
        }
    }

    private Graphic? ResolveTarget()
    {
        if (targetGraphic is null || targetGraphic.destroyed)
        {
            targetGraphic = GetComponent<Graphic>();
        }

        return targetGraphic;
    }
}
