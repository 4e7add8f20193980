namespace Gorge.Platform.UI;

/// <summary>A component that reacts to pointer events from the <see cref="EventSystem"/>.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>The pointer went down over this object or a child.</summary>
    void OnPointerDown(PointerEventData eventData);
}
