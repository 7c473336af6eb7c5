using System.Text;

namespace Zorbex.Services.Platform;

/// <summary>
/// Content is built into the desktop game, so "downloading" a label means unpacking it once: its
/// size is what is not yet unpacked, and a marker in the data folder remembers what was. A label may be
/// unpacked ahead (from the program's start, beside the window and the back end): the game's own download of
/// it then takes over that unpacking where it is.
/// </summary>
public sealed class DesktopContentCatalog : IContentCatalog
{
    private readonly ServiceContext _context;
    private readonly IContentSource _source;
    private readonly string _folder;

    // Unpackings started ahead and not yet taken over by a download, by label. The game thread takes them over;
    // the program's start begins them on its own thread.
    private readonly Dictionary<string, (ContentDownload Download, Task<ServiceResult> Unpacking)> _ahead = [];

    public DesktopContentCatalog(ServiceContext context, IContentSource source)
    {
        _context = context;
        _source = source;
        _folder = Path.Combine(context.DataFolder, "content");
        Directory.CreateDirectory(_folder);
    }

    /// <summary>How fast unpacking goes; progress is reported in steps at this rate.</summary>
    public long UnpackBytesPerSecond { get; set; } = 256L * 1024 * 1024;

    /// <summary>
    /// Bytes still to fetch. A label being unpacked ahead counts whole until its download takes the unpacking over,
    /// even when that has already ended: the first run shows and reports the download it always did.
    /// </summary>
    public Task<long> GetDownloadSizeAsync(string label)
    {
        long size;
        lock (_ahead)
        {
            size = _ahead.TryGetValue(label, out var ahead) ? ahead.Download.TotalBytes : PendingSize(label);
        }
        return _context.Deliver(Task.FromResult(size));
    }

    /// <summary>
    /// Starts unpacking what of the label is not yet unpacked, before anyone asks for it; nothing when it all is or
    /// when it is under way. Its end is not delivered to the game thread until <see cref="DownloadDependencies"/>
    /// takes it over, so it may start before the game loop runs.
    /// </summary>
    public void UnpackAhead(string label)
    {
        lock (_ahead)
        {
            if (_ahead.ContainsKey(label)) return;
            var size = PendingSize(label);
            if (size <= 0) return;
            var download = new ContentDownload(size);
            _ahead[label] = (download, UnpackAsync(label, download));
        }
    }

    /// <summary>
    /// The label's download: the unpacking started ahead when there is one that has not failed (its progress so far
    /// counts), else a new one. A download that failed is never handed out again, so a retry starts afresh.
    /// </summary>
    public ContentDownload DownloadDependencies(string label)
    {
        lock (_ahead)
        {
            if (_ahead.Remove(label, out var ahead) && !Failed(ahead.Unpacking))
            {
                ahead.Download.Completion = _context.Deliver(ahead.Unpacking);
                return ahead.Download;
            }
        }
        var download = new ContentDownload(PendingSize(label));
        download.Completion = _context.Deliver(UnpackAsync(label, download));
        return download;
    }

#pragma warning disable RS0030 // Result is read only once the task has ended, so it does not block.
    private static bool Failed(Task<ServiceResult> unpacking) =>
        unpacking.IsCompleted && (!unpacking.IsCompletedSuccessfully || !unpacking.Result.IsSuccess);
#pragma warning restore RS0030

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
