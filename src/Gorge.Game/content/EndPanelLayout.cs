using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>The game-over panel's structure that <see cref="UI.EndPanel"/> looks up: the "Again" button and the figure rows.</summary>
public static class EndPanelLayout
{
    public const string AgainButton = "AgainButton";
    public const string Figures = "Figures";

    /// <summary>Parent of the figure rows; each row has a "Caption" and a "Value" label.</summary>
    public const string FiguresPath = MenuPanelContent.Card + "/" + Figures;

    public const string RowValue = "Value";

    public const string LevelRow = "Level";
    public const string TimeRow = "Time";

    /// <summary>The swallowed-by-kind rows, in <see cref="Frame.EnemyKind"/> order.</summary>
    public static readonly string[] KindRows = ["Soldiers", "Tanks", "Helicopters", "Jets", "Mech"];

    public const string LevelValue = FiguresPath + "/" + LevelRow + "/" + RowValue;
    public const string TimeValue = FiguresPath + "/" + TimeRow + "/" + RowValue;

    /// <summary>The value labels of <see cref="KindRows"/>, in the same order.</summary>
    public static readonly string[] KindValues = Array.ConvertAll(KindRows, ValuePathOf);

    /// <summary>The path of the value label in figure row <paramref name="row"/>.</summary>
    public static string ValuePathOf(string row) => FiguresPath + "/" + row + "/" + RowValue;

    public static TemplateLookup[] Lookups()
    {
        var lookups = new List<TemplateLookup>
        {
            TemplateLookup.At<Button>(AgainButton),
            TemplateLookup.At<Text>(LevelValue),
            TemplateLookup.At<Text>(TimeValue),
        };
        foreach (var row in KindRows)
        {
            lookups.Add(TemplateLookup.At<Text>(ValuePathOf(row)));
        }

        return [.. lookups];
    }
}
