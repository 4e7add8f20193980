using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// Base for graphics with a sprite, and for custom graphics that build their own mesh (override
/// <see cref="Graphic.PopulateMesh"/>) and hit test (override <see cref="Graphic.IsRaycastLocationValid"/>).
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField]
    private string? spriteName;

    /// <summary>The name of the sprite (a texture the renderer loads by name), or null for plain colour.</summary>
    public string? sprite
    {
        get => spriteName;
        set
        {
            if (spriteName != value)
            {
                spriteName = value;
                SetVerticesDirty();
            }
        }
    }

    public override string? textureName => spriteName;
}
