using System.Text;

namespace Zorbex.Services.Platform;

/// <summary>
/// Content is built into the desktop game, so "downloading" a label means unpacking it once: its
/// size is what is not yet unpacked, and a marker in the data folder remembers what was.
/// </summary>
public sealed class DesktopContentCatalog : IContentCatalog
{
    private readonly ServiceContext _context;
    private readonly IContentSource _source;
    private readonly string _folder;

    public DesktopContentCatalog(ServiceContext context, IContentSource source)
    {
        _context = context;
        _source = source;
        _folder = Path.Combine(context.DataFolder, "content");
        Directory.CreateDirectory(_folder);
    }

    /// <summary>How fast unpacking goes; progress is reported in steps at this rate.</summary>
    public long UnpackBytesPerSecond { get; set; } = 256L * 1024 * 1024;

    public Task<long> GetDownloadSizeAsync(string label) => _context.Deliver(Task.FromResult(PendingSize(label)));

    public ContentDownload DownloadDependencies(string label)
    {
        var download = new ContentDownload(PendingSize(label));
        download.Completion = _context.Deliver(UnpackAsync(label, download));
        return download;
    }

    public Task<object?> LoadAsync(string address)
    {
        var asset = _source.Load(address);
        if (asset is null)
        {
            _context.Log($"[ZORBEX] ContentCatalog: nothing at \"{address}\"");
        }
        return _context.Deliver(Task.FromResult(asset));
    }

    public Task<IReadOnlyList<object>> LoadAllAsync(string label)
    {
        IReadOnlyList<object> assets = _source.EntriesOf(label).Select(e => _source.Load(e.Address)).OfType<object>().ToList();
        return _context.Deliver(Task.FromResult(assets));
    }

    private long PendingSize(string label) => File.Exists(MarkerOf(label)) ? 0 : _source.EntriesOf(label).Sum(e => e.Size);

    private async Task<ServiceResult> UnpackAsync(string label, ContentDownload download)
    {
        const int StepsPerSecond = 50;
        var step = Math.Max(1, UnpackBytesPerSecond / StepsPerSecond);
        var left = download.TotalBytes;
        while (left > 0)
        {
            var chunk = Math.Min(step, left);
            await Task.Delay(1000 / StepsPerSecond).ConfigureAwait(false);
            download.Add(chunk);
            left -= chunk;
        }
        try
        {
            await File.WriteAllTextAsync(MarkerOf(label), DateTime.UtcNow.ToString("O")).ConfigureAwait(false);
            return ServiceResult.Success;
        }
        catch (IOException exception)
        {
            return ServiceResult.Fail(exception.Message);
        }
    }

    // Labels become file names by their hex spelling, so no label can reach outside the folder.
    private string MarkerOf(string label) => Path.Combine(_folder, Convert.ToHexStringLower(Encoding.UTF8.GetBytes(label)) + ".unpacked");
}
