namespace Zorbex.Services;

/// <summary>
/// Writes a file whole or not at all: the bytes go to a temporary file beside it, are flushed to the
/// disk, and the temporary is renamed over the old file. A write that fails (a full disk) leaves the
/// old file as it was and takes its temporary away again.
/// </summary>
internal static class AtomicFile
{
    /// <param name="createMode">The temporary's permissions from its first byte (ignored on Windows).</param>
    /// <param name="wrap">Wraps the file's stream before <paramref name="write"/> gets it (tests put a failing disk there).</param>
    public static void Write(string path, Action<Stream> write, UnixFileMode? createMode = null, Func<Stream, Stream>? wrap = null)
    {
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (createMode is { } mode && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = mode;
        }
        File.Delete(temporary);
        try
        {
            using (var file = new FileStream(temporary, options))
            {
                var stream = wrap?.Invoke(file) ?? file;
                write(stream);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The next write deletes it before it starts.
            }
            throw;
        }
    }
}
