namespace Zorbex.Server.Store;

/// <summary>A backup written: its file, size, the schema version it holds and what the integrity check found (empty when sound).</summary>
public sealed record BackupReport(string Path, long Bytes, int SchemaVersion, IReadOnlyList<string> Problems)
{
    public bool IsSound => Problems.Count == 0;
}
