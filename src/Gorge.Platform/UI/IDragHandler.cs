namespace Gorge.Platform.UI;

/// <summary>A component that reacts to pointer events from the <see cref="EventSystem"/>.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>Each frame the pointer moves during a drag.</summary>
    void OnDrag(PointerEventData eventData);
}
