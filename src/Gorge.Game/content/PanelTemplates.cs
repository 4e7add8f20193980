/*
 * Ties each panel's resource path to the method that builds its object tree and to the lookups
 * that tree has to satisfy. Register does this for seven panels; pause and settings are built by
 * MenuPanelContent, the others here. The builders here start at Root, add their parts through
 * UiFactory and return the root object. Later children are drawn over earlier ones and some are
 * looked up by index, so the order of the calls matters.
 */
using System.Numerics;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>
/// The panel templates under their resource paths, laid out for the 1080 x 1920 portrait canvas: big type and
/// big buttons, so they read well in the 540 x 960 window too.
/// </summary>
public static class PanelTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent, with (1, 1) at its upper right corner. Elements on Top
    /// or TopRight therefore need a negative y offset to come down onto the screen.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Color Ink = Color.FromHex("#2B2340");
    private static readonly Color Dim = new(0.08f, 0.05f, 0.15f, 0.6f);

    public static void Register()
    {
        // The builders are passed as methods, not called here. A renamed or reordered child has to
        // change in the builder and in the layout's lookups together.
        TemplateContracts.Register(MoveRockerPanel.path, BuildMoveRocker, MoveRockerLayout.Lookups());
        TemplateContracts.Register(StartPanel.path, BuildStartPanel, StartPanelLayout.Lookups());
        TemplateContracts.Register(EndPanel.path, BuildEndPanel, EndPanelLayout.Lookups());
        TemplateContracts.Register(LevelUpPanel.path, BuildLevelPanel, LevelPanelLayout.Lookups());
        TemplateContracts.Register(LoadPanel.path, BuildLoadingPanel, TemplateLookup.At<LoadingPanel>(string.Empty));
        TemplateContracts.Register(PausePanel.path, MenuPanelContent.BuildPausePanel, PausePanelLayout.Lookups());
        TemplateContracts.Register(SettingsPanel.path, MenuPanelContent.BuildSettingsPanel, SettingsPanelLayout.Lookups());
    }

    private static RectTransform Root(string name) => UiFactory.Stretch(null, name, template: true);

    private static GameObject BuildMoveRocker()
    {
        var root = Root(MoveRockerPanel.name);
        // A ring for the base and a round knob (its first child), so the floating joystick reads as one.
        var ring = UiFactory.Panel(root.transform, MoveRockerLayout.Ring, Center, Vector2.Zero, new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.7f));
        ring.sprite = "ring";
        ring.raycastTarget = false;
        // The lookup takes the knob as child 0 of the ring, so nothing may be added to the ring
        // before it.
        var knob = UiFactory.Panel(ring.transform, MoveRockerLayout.Knob, Center, Vector2.Zero, new Vector2(140f, 140f), new Color(1f, 1f, 1f, 0.85f));
        knob.sprite = "circle";
        knob.raycastTarget = false;
        root.gameObject.AddComponent<Player.MoveControllerBehavior>();
        return root.gameObject;
    }

    private static GameObject BuildStartPanel()
    {
        var root = Root(StartPanel.name);
        // The 720 x 64 bar holds a 700 x 44 fill, which leaves a rim of 10 on each side.
        var bar = UiFactory.Rect(root.transform, StartPanelLayout.ExpBar, Top, new Vector2(0f, -150f), new Vector2(720f, 64f));
        var back = bar.gameObject.AddComponent<Image>();
        back.color = new Color(0.15f, 0.12f, 0.25f, 0.75f);
        back.raycastTarget = false;
        var exp = UiFactory.Panel(bar.transform, StartPanelLayout.Exp, Center, Vector2.Zero, new Vector2(700f, 44f), Color.FromHex("#FFD166"));
        // A filled image is cut off at fillAmount, from 0 to 1, instead of being resized; here it
        // starts empty.
        exp.type = ImageType.Filled;
        exp.fillMethod = FillMethod.Horizontal;
        exp.fillAmount = 0f;
        exp.raycastTarget = false;
        var badge = UiFactory.Panel(bar.transform, "LevelBadge", new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(120f, 120f), Color.FromHex("#7B5CFF"));
        badge.raycastTarget = false;
        // Has the badge's anchor, offset and size and comes after it, so the number lies on top.
        // It is a child of the bar, not of the badge, so the two must be moved together.
        UiFactory.Label(bar.transform, StartPanelLayout.Level, new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(120f, 120f), "1", 64, Color.White);
        UiFactory.Label(bar.transform, "Caption", Center, new Vector2(0f, -70f), new Vector2(700f, 60f), "EXP", 36, Color.White);

        var vib = UiFactory.Panel(root.transform, StartPanelLayout.VibButton, TopRight, new Vector2(-110f, -150f), new Vector2(140f, 140f), Color.FromHex("#FFFFFF"));
        // Turned by 45 degrees, this thin bar becomes a stroke across the button. The icon text is
        // added later and so lies over it.
        var off = UiFactory.Panel(vib.transform, StartPanelLayout.VibOff, Center, Vector2.Zero, new Vector2(120f, 18f), Color.FromHex("#E63946"));
        off.transform.localRotation = Platform.Mathematics.Rotation.Euler(0f, 0f, 45f);
        off.raycastTarget = false;
        UiFactory.Label(vib.transform, "Icon", Center, Vector2.Zero, new Vector2(140f, 140f), "VIB", 40, Ink).outline = false;
        var button = vib.gameObject.AddComponent<Button>();
        button.targetGraphic = vib;

        // The order follows from what is passed on: the skill bar's builder needs the items
        // component, and the guide needs the badge and the finished skill bar.
        var items = root.gameObject.AddComponent<StartPanelItems>();
        var skillBar = SkillHudContent.Build(root.transform, items);
        GuideContent.Build(root.transform, badge.transform, skillBar.transform);
        return root.gameObject;
    }

    private static GameObject BuildEndPanel()
    {
        var root = Root(EndPanel.name);
        GroupForReuse(root);
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = Dim;
        var card = UiFactory.Panel(root.transform, MenuPanelContent.Card, Center, Vector2.Zero, new Vector2(880f, 1150f), Color.FromHex("#FFF6E5"));
        card.raycastTarget = false;
        UiFactory.Label(card.transform, "Title", Top, new Vector2(0f, -90f), new Vector2(820f, 140f), "GAME OVER", 100, Color.FromHex("#E63946"));
        UiFactory.Label(card.transform, "Hint", Top, new Vector2(0f, -180f), new Vector2(820f, 70f), "The creature was defeated", 44, Ink).outline = false;
        MenuPanelContent.EndFigures(card.transform);
        // A child of the root, though it appears on the card, so it has to come after the card to
        // be drawn over it. It spans -480 to -340, between the card's lower edge at -575 and the
        // figures area, which ends at -300.
        var again = UiFactory.Panel(root.transform, EndPanelLayout.AgainButton, Center, new Vector2(0f, -410f), new Vector2(560f, 140f), Color.FromHex("#06D6A0"));
        UiFactory.Label(again.transform, "Label", Center, Vector2.Zero, new Vector2(560f, 140f), "Again", 80, Color.White);
        again.gameObject.AddComponent<Button>().targetGraphic = again;
        return root.gameObject;
    }

    // The panel stack gives each shown panel a group; a panel served from a ready copy has it in its template, so
    // the copy keeps the template's shape.
    private static void GroupForReuse(RectTransform root) => root.gameObject.AddComponent<CanvasGroup>();

    private static GameObject BuildLevelPanel()
    {
        var root = Root(LevelUpPanel.name);
        GroupForReuse(root);
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = Dim;
        // Over the cards, the whole panel within the height a landscape window shows, clear of its edges.
        UiFactory.Label(root.transform, "Title", Center, new Vector2(0f, 485f), new Vector2(1000f, 140f), "LEVEL UP!", 120, Color.FromHex("#FFD166"));
        // Spans 345 to 415, and the title above begins at 485 - 70 = 415, so the two touch without
        // overlapping.
        UiFactory.Label(root.transform, "Hint", Center, new Vector2(0f, 380f), new Vector2(1000f, 70f), "Choose a skill", 56, Color.White);
        LevelPanelContent.Build(root.transform);
        return root.gameObject;
    }

    private static GameObject BuildLoadingPanel()
    {
        var root = Root(LoadPanel.name);
        // Has to exist before LoadingBar runs, which stores the slider and the text in it.
        var panel = root.gameObject.AddComponent<LoadingPanel>();
        LoadingBar(root.transform, panel);
        return root.gameObject;
    }

    /// <summary>The title, the progress bar and its label, wired to <paramref name="panel"/>.</summary>
    public static void LoadingBar(Transform root, LoadingPanel panel)
    {
        // Reuses an image the root already has, so a caller's background is recoloured and not
        // doubled.
        var back = root.gameObject.GetComponent<Image>() ?? root.gameObject.AddComponent<Image>();
        back.color = Color.FromHex("#7B5CFF");
        back.raycastTarget = false;
        UiFactory.Label(root, "Title", Center, new Vector2(0f, 360f), new Vector2(1000f, 260f), "GORGE", 200, Color.FromHex("#FFD166"));
        UiFactory.Label(root, "Subtitle", Center, new Vector2(0f, 190f), new Vector2(1000f, 90f), "swallow the city", 56, Color.White);
        var sliderRect = UiFactory.Rect(root, "Slider", Center, new Vector2(0f, -300f), new Vector2(800f, 64f));
        var track = sliderRect.gameObject.AddComponent<Image>();
        track.color = new Color(0.1f, 0.05f, 0.2f, 0.6f);
        // The slider stretches its fill over the track; the negative size keeps a 10-unit rim.
        var fill = UiFactory.Panel(sliderRect.transform, "Fill", Center, Vector2.Zero, new Vector2(-20f, -20f), Color.FromHex("#06D6A0"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var slider = sliderRect.gameObject.AddComponent<Slider>();
        // The fill must exist before the slider can point to it. With interactable off, the slider
        // shows progress but cannot be dragged.
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        // Goes through the panel's own formatter, so the text at zero already has the panel's
        // format.
        var text = UiFactory.Label(root, "Progress", Center, new Vector2(0f, -400f), new Vector2(800f, 90f), LoadingPanel.FormatProgress(0f), 56, Color.White);
        panel.loadingSlider = slider;
        panel.loadingProgressText = text;
    }
}
