/*
 * Names the three pause buttons and their slash-joined paths under the menu panel's card, then
 * pairs each path with a Button lookup, so that wiring code and template share one spelling.
 */
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>The pause panel's buttons that <see cref="UI.PausePanel"/> wires.</summary>
public static class PausePanelLayout
{
    public const string ResumeButton = "ResumeButton";
    public const string SettingsButton = "SettingsButton";
    public const string QuitButton = "QuitButton";

    public const string ResumeButtonPath = MenuPanelContent.Card + "/" + ResumeButton;
    public const string SettingsButtonPath = MenuPanelContent.Card + "/" + SettingsButton;
    public const string QuitButtonPath = MenuPanelContent.Card + "/" + QuitButton;

    /// <summary>
    /// Builds a new array on each call; a button added above also needs an entry here.
    /// </summary>
    public static TemplateLookup[] Lookups() =>
    [
        TemplateLookup.At<Button>(ResumeButtonPath),
        TemplateLookup.At<Button>(SettingsButtonPath),
        TemplateLookup.At<Button>(QuitButtonPath),
    ];
}
