namespace Zorbex.Game.Core.Record;

/// <summary>A bought paint job of a design robot.</summary>
[Serializable]
public sealed class UsrPaintJobsTable
{
    public int rId;
    public int sId;

    public UsrPaintJobsTable() { }

    public UsrPaintJobsTable(int rId, int sId)
    {
        this.rId = rId;
        this.sId = sId;
    }
}
