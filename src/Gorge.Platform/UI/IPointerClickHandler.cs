namespace Gorge.Platform.UI;

/// <summary>A component that reacts to pointer events from the <see cref="EventSystem"/>.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>The pointer went down and was released over this object (or its children).</summary>
    void OnPointerClick(PointerEventData eventData);
}
