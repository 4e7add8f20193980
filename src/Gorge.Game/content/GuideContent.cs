using System.Numerics;
using Gorge.Game.DevTools;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>
/// The first-run guide on the HUD: the spotlight's mask over the whole panel, and the guide's tap area with its
/// caption, walking the player through where to press and drag, the level badge and its bar, and the skill slots.
/// Built last into the start panel, so it is drawn over the HUD and under any panel pushed later.
/// </summary>
public static class GuideContent
{
    /// <summary>
    /// The ring's outer radius on the 1080 x 1920 layout; a step's opening is 5 % of it (180 units). The mask grows
    /// with a larger canvas, never shrinks below this.
    /// </summary>
    public const float MaskRadius = 3600f;

    /// <summary>The start panel's child that carries the spotlight.</summary>
    public const string MaskPanelName = "HoleMaskPanel";

    /// <summary>The spotlight panel's child that carries the ring, which <see cref="HoleMaskPanel"/> animates.</summary>
    public const string HoleMaskName = "HoleMask";

    /// <summary>
    /// Where a finger goes down to steer: the lower middle of the screen, as a share of the canvas, so that in a
    /// short landscape canvas too the opening stays above the skill slots and its line below the health bar.
    /// </summary>
    public static readonly Vector2 MoveAreaAnchor = new(0.5f, 0.38f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Shade = new(0.03f, 0.02f, 0.08f, 0.72f);

    /// <summary>What each step's line says, in the order of the targets.</summary>
    public static readonly string[] Captions =
    [
        "Press and drag anywhere to move\n(press here to go on)",
        "Your level: swallow soldiers to fill the bar\n(tap the badge to go on)",
        "Skills you pick at each level-up fire on their own\n(tap a slot to go on)",
    ];

    /// <summary>Adds the guide to the start panel template <paramref name="root"/>, whose HUD is already built.</summary>
    public static void Build(Transform root, Transform levelBadge, Transform skillBar)
    {
        var moveArea = UiFactory.Rect(root, "MoveArea", MoveAreaAnchor, Vector2.Zero, new Vector2(300f, 300f));

        var maskPanel = UiFactory.Stretch(root, MaskPanelName);
        var ring = UiFactory.Rect(maskPanel.transform, HoleMaskName, Centre, Vector2.Zero, new Vector2(2f * MaskRadius, 2f * MaskRadius))
            .gameObject.AddComponent<CircleImage>();
        ring.fill = false;
        ring.thickness = 0f;
        ring.segements = 72;
        ring.sprite = "solid";
        ring.color = Shade;

        // The dark keeps the HUD beneath from being tapped, but "press and drag anywhere" still steers.
        ring.passPressToWorld = true;
        maskPanel.gameObject.AddComponent<HoleMaskPanel>();
        if (DeveloperBuild.IsDevelopment)
        {
            var vib = root.Find(StartPanelLayout.VibButton);
            maskPanel.gameObject.AddComponent<HoleMaskDemo>().target = vib?.GetComponent<RectTransform>();
        }

        var tapArea = UiFactory.Rect(root, "Guide", Centre, Vector2.Zero, new Vector2(10f, 10f));
        var collider = tapArea.gameObject.AddComponent<BoxCollider2D>();
        collider.size = Vector2.Zero;
        collider.enabled = false;
        var guide = tapArea.gameObject.AddComponent<HoleMaskBehaviourScript>();
        guide.target.Add(moveArea);
        guide.target.Add(RectTransform.Of(levelBadge.gameObject));
        guide.target.Add(RectTransform.Of(skillBar.gameObject));
        guide.captions.AddRange(Captions);
        var caption = UiFactory.Label(tapArea.transform, "Caption", Centre, Vector2.Zero, new Vector2(1000f, 150f), string.Empty, 50, Color.White);
        caption.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        caption.gameObject.SetActive(false);
        guide.caption = caption;
    }
}
