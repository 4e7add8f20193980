/*
 * Holds the fixed colours that the mesh code shares. Models bakes them into vertex colours and
 * keeps each finished mesh, so a colour is settled when its mesh is first asked for. The panel
 * classes carry their own hex values and do not follow changes made here.
 */
using Gorge.Platform.Mathematics;

namespace Gorge.Game.Content;

/// <summary>The toy city's colours: bright, saturated, readable from above.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.FromHex("#8CD47E");
    public static readonly Color Asphalt = Color.FromHex("#5B6270");
    public static readonly Color Sidewalk = Color.FromHex("#D9D4C7");
    public static readonly Color Stripe = Color.FromHex("#F7F3E3");
    public static readonly Color Window = Color.FromHex("#9FD8F5");
    public static readonly Color Roof = Color.FromHex("#4A4F5C");
    public static readonly Color TreeLeaf = Color.FromHex("#4FB85A");
    public static readonly Color TreeTrunk = Color.FromHex("#8A5A3B");

    /// <summary>Facade colours the buildings pick from.</summary>
    public static readonly Color[] Facades =
    [
        Color.FromHex("#F28B82"),
        Color.FromHex("#FBBC55"),
        Color.FromHex("#FFF1A8"),
        Color.FromHex("#A7E0C3"),
        Color.FromHex("#8EC5FF"),
        Color.FromHex("#C7A6F5"),
        Color.FromHex("#F7F7F7"),
        Color.FromHex("#FF9EC4"),
    ];

    /// <summary>
    /// Models also derives the feet from this, multiplied by 0.8, so body and feet change together.
    /// </summary>
    public static readonly Color CreatureBody = Color.FromHex("#7B5CFF");
    public static readonly Color CreatureBelly = Color.FromHex("#B9A8FF");
    public static readonly Color CreatureMouth = Color.FromHex("#3A1E5C");
    public static readonly Color EyeWhite = Color.FromHex("#FFFFFF");
    public static readonly Color EyeDark = Color.FromHex("#1B1B2A");
    public static readonly Color Horn = Color.FromHex("#FFD166");

    public static readonly Color Uniform = Color.FromHex("#5E7D3A");
    /// <summary>
    /// Shared by the soldier's belt, helmet and trouser legs.
    /// </summary>
    public static readonly Color UniformDark = Color.FromHex("#3F5626");
    public static readonly Color Skin = Color.FromHex("#F2C29B");
    public static readonly Color Boots = Color.FromHex("#3B2F2A");
    public static readonly Color Gun = Color.FromHex("#2B2B2B");

    /// <summary>
    /// The fourth number is the opacity, which keeps the bubble see-through at 0.35.
    /// </summary>
    public static readonly Color Shield = new(0.55f, 0.85f, 1f, 0.35f);
}
