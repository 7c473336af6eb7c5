namespace Zorbex.Server.Store;

/// <summary>What one retention pass deleted, by table.</summary>
public sealed record RetentionReport(IReadOnlyDictionary<string, long> Deleted)
{
    public long Total => Deleted.Values.Sum();
}
