namespace Zorbex.Services.Platform;

/// <summary>A running download of a label's content. Poll <see cref="PercentComplete"/> each frame; the task ends on the game thread.</summary>
public sealed class ContentDownload
{
    private long _done;

    internal ContentDownload(long totalBytes) => TotalBytes = totalBytes;

    public long TotalBytes { get; }

    public long DownloadedBytes => Interlocked.Read(ref _done);

    /// <summary>0 to 1.</summary>
    public float PercentComplete => TotalBytes <= 0 ? (IsDone ? 1f : 0f) : Math.Clamp((float)DownloadedBytes / TotalBytes, 0f, 1f);

    public bool IsDone => Completion.IsCompleted;

    public Task<ServiceResult> Completion { get; internal set; } = Task.FromResult(ServiceResult.Success);

    internal void Add(long bytes) => Interlocked.Add(ref _done, bytes);
}
