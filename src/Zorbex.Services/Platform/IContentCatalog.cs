namespace Zorbex.Services.Platform;

/// <summary>The content catalogue: download size and download of a label's content, and loading by address or label.</summary>
public interface IContentCatalog
{
    /// <summary>Bytes still to fetch for the label; 0 once it is all at hand.</summary>
    Task<long> GetDownloadSizeAsync(string label);

    ContentDownload DownloadDependencies(string label);

    /// <summary>The asset at an address, or null (with a log line) when there is none.</summary>
    Task<object?> LoadAsync(string address);

    Task<IReadOnlyList<object>> LoadAllAsync(string label);
}
