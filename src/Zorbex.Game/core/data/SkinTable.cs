namespace Zorbex.Game.Core.Data;

/// <summary>The design row of one paint job of one robot.</summary>
public sealed class SkinTable
{
    public int robotId;
    public int skinId;
    public int price;
    public string sku = "";
}
