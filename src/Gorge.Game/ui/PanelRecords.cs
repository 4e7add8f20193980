using Gorge.Platform.Core;

namespace Gorge.Game.UI;

/// <summary>
/// Records of a panel type that closed, handed out again in place of new ones. Every push takes a record as a new
/// one would be: a closed record is first put back to that state (<see cref="BasePanel.Forget"/>), so a panel
/// pushed again and again in play (the level-up panel) makes no garbage.
/// </summary>
internal static class PanelRecords<T>
    where T : BasePanel, new()
{
    private static readonly Stack<T> Closed = new(2);

    static PanelRecords()
    {
        Engine.Resetting += static () => Closed.Clear();
    }

    /// <summary>Makes records ahead until <paramref name="count"/> wait, so that the first pushes in play make none.</summary>
    public static void Reserve(int count)
    {
        while (Closed.Count < count)
        {
            Closed.Push(new T());
        }
    }

    /// <summary>Pushes a record in the state of a new one onto <paramref name="panels"/> with the pop-in; one the stack refuses is kept for the next push.</summary>
    public static void Push(UIManager panels)
    {
        var record = Take();
        panels.Push(record, true);
        if (record.activeOb is null)
        {
            GiveBack(record);
        }
    }

    /// <summary>A record in the state of a new one.</summary>
    public static T Take() => Closed.TryPop(out var record) ? record : new T();

    /// <summary>Takes back <paramref name="record"/>, which no stack holds any more, to hand it out again.</summary>
    public static void GiveBack(T record)
    {
        record.Forget();
        Closed.Push(record);
    }
}
