namespace Zorbex.Game.Core.Data;

/// <summary>One gold pack of the store: its product id and the gold it grants.</summary>
public sealed class ProductGoldTable(string name, int amount)
{
    public string name = name;
    public int amount = amount;
}
