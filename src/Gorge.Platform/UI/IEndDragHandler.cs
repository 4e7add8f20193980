namespace Gorge.Platform.UI;

/// <summary>A component that reacts to pointer events from the <see cref="EventSystem"/>.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>The pointer was released after a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}
