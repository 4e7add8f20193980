namespace Gorge.Platform.UI;

/// <summary>
/// Marker of the pointer handler interfaces. The event system looks for handlers on the hit graphic's object
/// and then up its parents, taking the first enabled component that implements the interface.
/// </summary>
public interface IEventSystemHandler
{
}
