namespace Gorge.Platform.UI;

/// <summary>A component that reacts to pointer events from the <see cref="EventSystem"/>.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>A press on this object moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
