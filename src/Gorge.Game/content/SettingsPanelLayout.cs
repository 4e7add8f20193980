/*
 * Names the settings panel's buttons, volume rows and value labels, and joins those names under
 * MenuPanelContent.Card into slash-separated paths. Lookups then pairs each path with the
 * component type expected there. The paths are compile-time constants built from the names, so a
 * rename here reaches both the path and the lookup, but the object in the panel has to carry the
 * same name.
 */
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>The settings panel's buttons and values that <see cref="UI.SettingsPanel"/> wires.</summary>
public static class SettingsPanelLayout
{
    public const string FullscreenButton = "FullscreenButton";
    public const string FocusPauseButton = "FocusPauseButton";
    public const string EffectsRow = "EffectsRow";
    public const string MusicRow = "MusicRow";
    public const string VibrationButton = "VibrationButton";
    public const string BackButton = "BackButton";

    /// <summary>A volume row's buttons and its value label.</summary>
    public const string DownButton = "DownButton";
    public const string UpButton = "UpButton";
    public const string RowValue = "Value";

    public const string FullscreenButtonPath = MenuPanelContent.Card + "/" + FullscreenButton;
    public const string FocusPauseButtonPath = MenuPanelContent.Card + "/" + FocusPauseButton;
    /// <summary>
    /// Both volume rows reuse the same three child names, so only the row segment tells them apart:
    /// this path ends in "EffectsRow/DownButton", the music one in "MusicRow/DownButton".
    /// </summary>
    public const string EffectsDownPath = MenuPanelContent.Card + "/" + EffectsRow + "/" + DownButton;
    public const string EffectsUpPath = MenuPanelContent.Card + "/" + EffectsRow + "/" + UpButton;
    public const string EffectsValuePath = MenuPanelContent.Card + "/" + EffectsRow + "/" + RowValue;
    public const string MusicDownPath = MenuPanelContent.Card + "/" + MusicRow + "/" + DownButton;
    public const string MusicUpPath = MenuPanelContent.Card + "/" + MusicRow + "/" + UpButton;
    public const string MusicValuePath = MenuPanelContent.Card + "/" + MusicRow + "/" + RowValue;
    public const string VibrationButtonPath = MenuPanelContent.Card + "/" + VibrationButton;
    public const string BackButtonPath = MenuPanelContent.Card + "/" + BackButton;

    /// <summary>
    /// Returns a new array on each call. The two volume values are looked up as Text, the rest as
    /// Button; a control added above needs its own entry here.
    /// </summary>
    public static TemplateLookup[] Lookups() =>
    [
        TemplateLookup.At<Button>(FullscreenButtonPath),
        TemplateLookup.At<Button>(FocusPauseButtonPath),
        TemplateLookup.At<Button>(EffectsDownPath),
        TemplateLookup.At<Button>(EffectsUpPath),
        TemplateLookup.At<Text>(EffectsValuePath),
        TemplateLookup.At<Button>(MusicDownPath),
        TemplateLookup.At<Button>(MusicUpPath),
        TemplateLookup.At<Text>(MusicValuePath),
        TemplateLookup.At<Button>(VibrationButtonPath),
        TemplateLookup.At<Button>(BackButtonPath),
    ];
}
