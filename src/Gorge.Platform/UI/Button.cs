using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// A control that raises <see cref="onClick"/> when the pointer goes down and comes up over it while it is
/// interactable. A non-interactable button still catches the tap (nothing beneath it is clicked).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners. Each copy of a button gets its own, empty list.</summary>
    public UIEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    // A copy starts with no listeners, also when it is put back to its template's state to be used again.
    protected internal override void OnCloned(Component original) => onClick.RemoveAllListeners();
}
