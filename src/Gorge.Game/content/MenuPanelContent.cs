/*
 * Builds the object trees of the pause and settings panels and fills a card with the game-over
 * figures. Both panel builders get a full-screen root and its card from DimmedCard, place titles,
 * buttons and volume rows on the card, and return the root. PanelTemplates registers these two
 * builders and calls EndFigures on a card of its own. Object names that come from the layout
 * classes must be changed there, not replaced by literals here.
 */
using System.Numerics;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>
/// The pause and settings panels and the game-over figures: a dimmed screen that catches every tap, a cream card,
/// and big buttons with their text in a child "Label", in the style of the other panels. Each fits in the height a
/// landscape window shows (<see cref="UiFactory.CanvasMinimumHeight"/>).
/// </summary>
public static class MenuPanelContent
{
    /// <summary>The card every menu panel's content sits on.</summary>
    public const string Card = "Card";

    /// <summary>
    /// As an anchor this makes positions count from the middle of the parent, with y growing
    /// upwards.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = Color.FromHex("#2B2340");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Dim = new(0.08f, 0.05f, 0.15f, 0.6f);
    private static readonly Color Green = Color.FromHex("#06D6A0");
    private static readonly Color Purple = Color.FromHex("#7B5CFF");
    private static readonly Color Red = Color.FromHex("#E63946");
    private static readonly Color Gold = Color.FromHex("#FFB703");

    public static GameObject BuildPausePanel()
    {
        // The 160-high buttons sit 200 apart, which leaves gaps of 40. Quit ends at -280 - 80 =
        // -360, 130 above the card's lower edge at -490.
        var card = DimmedCard(PausePanel.name, new Vector2(820f, 980f), out var root);
        UiFactory.Label(card, "Title", Center, new Vector2(0f, 340f), new Vector2(760f, 160f), "PAUSED", 120, Purple);
        MenuButton(card, PausePanelLayout.ResumeButton, new Vector2(0f, 120f), new Vector2(600f, 160f), "Resume", Green);
        MenuButton(card, PausePanelLayout.SettingsButton, new Vector2(0f, -80f), new Vector2(600f, 160f), "Settings", Purple);
        MenuButton(card, PausePanelLayout.QuitButton, new Vector2(0f, -280f), new Vector2(600f, 160f), "Quit", Red);
        return root;
    }

    public static GameObject BuildSettingsPanel()
    {
        var card = DimmedCard(SettingsPanel.name, new Vector2(940f, 1150f), out var root);
        UiFactory.Label(card, "Title", Center, new Vector2(0f, 490f), new Vector2(860f, 130f), "SETTINGS", 96, Purple);
        // Rows step down by 140 from 340 to -220, volume rows included, so 20 units stay free
        // between them. One more row would need Back moved down and a taller card.
        var wide = new Vector2(820f, 120f);
        MenuButton(card, SettingsPanelLayout.FullscreenButton, new Vector2(0f, 340f), wide, "Fullscreen: Off", Purple, 56);
        MenuButton(card, SettingsPanelLayout.FocusPauseButton, new Vector2(0f, 200f), wide, "Pause when away: On", Purple, 56);
        VolumeRow(card, SettingsPanelLayout.EffectsRow, 60f, "Effects");
        VolumeRow(card, SettingsPanelLayout.MusicRow, -80f, "Music");
        MenuButton(card, SettingsPanelLayout.VibrationButton, new Vector2(0f, -220f), wide, "Vibration: On", Purple, 56);
        MenuButton(card, SettingsPanelLayout.BackButton, new Vector2(0f, -410f), new Vector2(520f, 130f), "Back", Green);
        return root;
    }

    /// <summary>The game-over card's figure rows: level, time, then the swallowed enemies by kind.</summary>
    public static void EndFigures(Transform card)
    {
        var figures = UiFactory.Rect(card, EndPanelLayout.Figures, Center, Vector2.Zero, new Vector2(760f, 600f));
        FigureRow(figures.transform, EndPanelLayout.LevelRow, 290f, "Level reached", Ink);
        FigureRow(figures.transform, EndPanelLayout.TimeRow, 220f, "Time survived", Ink);
        var header = UiFactory.Label(figures.transform, "Swallowed", Center, new Vector2(0f, 140f), new Vector2(760f, 70f), "Swallowed", 52, Red);
        header.outline = false;
        // Each kind's string is both object name and caption. The first three rows land at 70, 4
        // and -62; a sixth, 70 high at -260, would end at -295, just inside the area's lower edge
        // at -300.
        for (int i = 0; i < EndPanelLayout.KindRows.Length; i++)
        {
            FigureRow(figures.transform, EndPanelLayout.KindRows[i], 70f - (i * 66f), EndPanelLayout.KindRows[i], Ink);
        }
    }

    private static void FigureRow(Transform parent, string name, float y, string caption, Color color)
    {
        // Caption and value are aligned to opposite ends of the 700 units: the caption's box
        // starts at -90 - 260 = -350 and the value's ends at 250 + 100 = 350.
        var row = UiFactory.Rect(parent, name, Center, new Vector2(0f, y), new Vector2(700f, 70f));
        var left = UiFactory.Label(row.transform, "Caption", Center, new Vector2(-90f, 0f), new Vector2(520f, 70f), caption, 48, color);
        left.alignment = TextAnchor.MiddleLeft;
        left.outline = false;
        var right = UiFactory.Label(row.transform, EndPanelLayout.RowValue, Center, new Vector2(250f, 0f), new Vector2(200f, 70f), "0", 52, color);
        right.alignment = TextAnchor.MiddleRight;
        right.outline = false;
    }

    private static Transform DimmedCard(string name, Vector2 size, out GameObject root)
    {
        var rect = UiFactory.Stretch(null, name, template: true);
        var dim = rect.gameObject.AddComponent<Image>();
        dim.color = Dim;

        // The dimmed screen takes the taps, so nothing under the panel is pressed.
        dim.raycastTarget = true;
        var card = UiFactory.Panel(rect.transform, Card, Center, Vector2.Zero, size, Cream);
        // A tap on the bare card passes to the dimmed image on the root, which takes it.
        card.raycastTarget = false;
        root = rect.gameObject;
        return card.transform;
    }

    private static void VolumeRow(Transform card, string name, float y, string caption)
    {
        // Both volume rows use the same child names for minus, value and plus, so only the row's
        // own name tells them apart.
        var row = UiFactory.Rect(card, name, Center, new Vector2(0f, y), new Vector2(820f, 120f));
        var label = UiFactory.Label(row.transform, "Caption", Center, new Vector2(-230f, 0f), new Vector2(360f, 120f), caption, 56, Ink);
        label.alignment = TextAnchor.MiddleLeft;
        label.outline = false;
        MenuButton(row.transform, SettingsPanelLayout.DownButton, new Vector2(80f, 0f), new Vector2(120f, 120f), "-", Gold, 80);
        var value = UiFactory.Label(row.transform, SettingsPanelLayout.RowValue, Center, new Vector2(225f, 0f), new Vector2(160f, 120f), "100%", 56, Ink);
        value.outline = false;
        MenuButton(row.transform, SettingsPanelLayout.UpButton, new Vector2(350f, 0f), new Vector2(120f, 120f), "+", Gold, 80);
    }

    private static void MenuButton(Transform parent, string name, Vector2 position, Vector2 size, string text, Color color, int fontSize = 76)
    {
        // The face must exist first, because the label and the Button are attached to it. The
        // label is exactly as big as the face, so longer texts need a smaller fontSize, as the
        // settings rows have with 56.
        var face = UiFactory.Panel(parent, name, Center, position, size, color);
        UiFactory.Label(face.transform, "Label", Center, Vector2.Zero, size, text, fontSize, Color.White);
        face.gameObject.AddComponent<Button>().targetGraphic = face;
    }
}
