using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// The creature's structure that the managers and its behaviours look up: the object by name, its body as first
/// child, the shield with its bubble as first child, and the mouth the swallowed fly into.
/// </summary>
public static class PlayerLayout
{
    public const string Player = "Player";

    public const string Body = "Body";
    public const int BodyIndex = 0;

    public const string Shield = "Shield";
    public const string Bubble = "Bubble";
    public const int BubbleIndex = 0;

    public const string Mouth = "inhalationPos";

    /// <summary>The body's animator parameter that the walk follows.</summary>
    public const string SpeedParameter = "Speed";

    public static TemplateLookup[] Lookups() =>
    [
        TemplateLookup.At<PlayerBehavior>(string.Empty),
        TemplateLookup.ChildOf<Animator>(string.Empty, BodyIndex, Body),
        TemplateLookup.At<ShieldBehavior>(Shield),
        TemplateLookup.ChildOf<MeshFilter>(Shield, BubbleIndex, Bubble),
        TemplateLookup.At<Transform>(Mouth),
    ];
}
