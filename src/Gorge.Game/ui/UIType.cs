namespace Gorge.Game.UI;

/// <summary>A panel's name (its key in the panel stack) and the resource path of its template.</summary>
public sealed class UIType
{
    public UIType(string path, string name)
    {
        this.path = path;
        this.name = name;
    }

    public string path;

    public string name;

    public string Path => path;

    public string Name => name;
}
