namespace Gorge.Platform.UI;

/// <summary>A component that reacts to pointer events from the <see cref="EventSystem"/>.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>The pointer that went down on this object was released (wherever it is now).</summary>
    void OnPointerUp(PointerEventData eventData);
}
