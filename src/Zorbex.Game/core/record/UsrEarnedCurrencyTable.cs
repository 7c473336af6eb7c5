namespace Zorbex.Game.Core.Record;

/// <summary>A line of the currency history: silver or gold received and what for.</summary>
[Serializable]
public sealed class UsrEarnedCurrencyTable
{
    public const int GOLD = 0;
    public const int SILVER = 1;

    public string ItemName = "";
    /// <summary>0 gold, 1 silver.</summary>
    public int currencyType;
    public int val;

    public UsrEarnedCurrencyTable() { }

    public UsrEarnedCurrencyTable(string ItemName, int currencyType, int val)
    {
        this.ItemName = ItemName;
        this.currencyType = currencyType;
        this.val = val;
    }
}
