using Gorge.Platform.Storage;

namespace Gorge.Game.Frame;

/// <summary>The money balance, saved under "Money" at every assignment.</summary>
public sealed class MoneyManager : Singleleton<MoneyManager>
{
    public const string moneyName = "Money";

    public int money;

    /// <summary>Raised with the new balance at every assignment.</summary>
    public event Action<int>? MoneyChange;

    public int Money
    {
        get => money;
        set
        {
            money = value;
            Prefs.SetInt(moneyName, money);
            MoneyChange?.Invoke(money);
        }
    }

    protected override void Start()
    {
        Money = Prefs.GetInt(moneyName, 0);
    }
}
