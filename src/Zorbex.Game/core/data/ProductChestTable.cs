namespace Zorbex.Game.Core.Data;

/// <summary>One chest pack of the store: its product id and the chests it grants.</summary>
public sealed class ProductChestTable(string name, int amount)
{
    public string name = name;
    public int amount = amount;
}
