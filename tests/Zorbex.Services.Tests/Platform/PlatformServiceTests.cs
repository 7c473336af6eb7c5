using Zorbex.Services.Platform;

namespace Zorbex.Services.Tests.Platform;

public sealed class PlatformServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-platform-" + Guid.NewGuid().ToString("N"));
    private readonly ManualGameThread _thread = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// With no list given, the context gets a null log; otherwise each logged line is added to the
    /// list.
    /// </summary>
    private ServiceContext Context(List<string>? log = null) => new(_thread.Post, _folder, log is null ? null : log.Add);

    [Fact]
    public void Notifications_are_stored_in_the_data_folder_and_listed_soonest_first()
    {
        var notifications = new DesktopLocalNotifications(_folder);
        notifications.RegisterChannel(new NotificationChannel("zorbex001", "Zorbex Generic notifications", "Zorbex Generic notifications", 3));
        notifications.RequestPermission();
        // The later one is sent first, so the order asserted below can only come from sorting by
        // time.
        notifications.Send("zorbex001", "Zorbex", "later", "icon_1", new DateTime(2030, 1, 2, 10, 0, 0));
        notifications.Send("zorbex001", "Zorbex", "sooner", "icon_1", new DateTime(2030, 1, 1, 9, 30, 0));

        Assert.Equal(PermissionStatus.Allowed, notifications.PermissionStatus);
        var stored = DesktopLocalNotifications.ListStored(_folder);
        Assert.Equal(["sooner", "later"], stored.Select(n => n.Text));
        Assert.Equal("2030-01-01 09:30:00  [zorbex001] Zorbex: sooner", DesktopLocalNotifications.Describe(stored).First());
        // A new instance on the same folder finds both, so the schedule is read from disk and not
        // from memory.
        Assert.Equal(2, new DesktopLocalNotifications(_folder).Scheduled.Count); // kept across runs

        notifications.CancelAll();
        Assert.Empty(DesktopLocalNotifications.ListStored(_folder));
    }

    [Fact]
    public void Sharing_copies_title_and_text_to_the_clipboard_and_says_so()
    {
        var clipboard = new MemoryClipboard();
        var share = new DesktopShareSheet(Context(), clipboard);
        string? said = null;
        share.Shared += message => said = message;

        share.Share("Join my clan", "Code ABC123");
        Assert.Null(said); // announced on the next frame
        _thread.RunPending();

        Assert.Equal("Join my clan" + Environment.NewLine + "Code ABC123", clipboard.Text);
        Assert.Equal(DesktopShareSheet.CopiedMessage, said);
    }

    [Fact]
    public async Task Content_size_is_what_is_not_yet_unpacked_and_download_reports_progress()
    {
        var source = new DictionaryContentSource();
        source.Register("Assets/Arenas/Arena1", () => "arena", 3_000_000, "RemoteContent");
        source.Register("Assets/Models/Robot1.prefab", () => "robot", 1_000_000, "RemoteContent");
        // At 40,000,000 bytes a second the 4,000,000 bytes take about 0.1 s, long enough for pumps
        // some 2 ms apart to catch the progress part way.
        var catalog = new DesktopContentCatalog(Context(), source) { UnpackBytesPerSecond = 40_000_000 };

        Assert.Equal(4_000_000, await _thread.PumpAsync(catalog.GetDownloadSizeAsync("RemoteContent")));
        var download = catalog.DownloadDependencies("RemoteContent");
        var seen = new List<float>();
        // The condition runs once before each pump, so it doubles as a sampler of the progress.
        await _thread.PumpUntilAsync(() =>
        {
            seen.Add(download.PercentComplete);
            return download.IsDone;
        });

        Assert.True((await download.Completion).IsSuccess);
        Assert.Equal(1f, download.PercentComplete);
        Assert.Contains(seen, p => p is > 0f and < 1f);
        // A fresh catalog over the same folder has nothing left to fetch, because the unpacked
        // state is kept on disk.
        Assert.Equal(0, await _thread.PumpAsync(new DesktopContentCatalog(Context(), source).GetDownloadSizeAsync("RemoteContent")));
        Assert.Equal("arena", await _thread.PumpAsync(catalog.LoadAsync("Assets/Arenas/Arena1")));
        Assert.Equal(["arena", "robot"], await _thread.PumpAsync(catalog.LoadAllAsync("RemoteContent")));
        // An unknown address gives null and not an exception.
        Assert.Null(await _thread.PumpAsync(catalog.LoadAsync("Assets/none")));
    }

    /// <summary>
    /// Two items under one label, 3,000,000 + 1,000,000 = 4,000,000 bytes, the total the tests
    /// below expect.
    /// </summary>
    private static DictionaryContentSource RemoteContent()
    {
        var source = new DictionaryContentSource();
        source.Register("Assets/Arenas/Arena1", () => "arena", 3_000_000, "RemoteContent");
        source.Register("Assets/Models/Robot1.prefab", () => "robot", 1_000_000, "RemoteContent");
        return source;
    }

    [Fact]
    public async Task Content_unpacked_ahead_is_still_the_first_download_and_ends_on_the_game_thread_once_taken_over()
    {
        var catalog = new DesktopContentCatalog(Context(), RemoteContent()) { UnpackBytesPerSecond = 40_000_000 };
        catalog.UnpackAhead("RemoteContent");
        catalog.UnpackAhead("RemoteContent"); // under way: not a second one
        // The catalog's constructor has already created this folder; enumerating a missing one
        // would throw.
        var markers = Path.Combine(_folder, "content");
        await _thread.PumpUntilAsync(() => Directory.EnumerateFiles(markers, "*.unpacked").Any());

        // Unpacked already, yet the start sees the download it always had; its end waits for the take-over.
        Assert.Equal(4_000_000, await _thread.PumpAsync(catalog.GetDownloadSizeAsync("RemoteContent")));
        // Only the catalog that unpacked ahead still reports the full size. Another one goes by
        // the markers and reports 0.
        Assert.Equal(0, await _thread.PumpAsync(new DesktopContentCatalog(Context(), RemoteContent()).GetDownloadSizeAsync("RemoteContent")));
        // This hands out the work begun ahead, with its original total, and only now can its
        // completion reach the game thread.
        var download = catalog.DownloadDependencies("RemoteContent");
        Assert.Equal(4_000_000, download.TotalBytes);
        var result = await _thread.PumpAsync(download.Completion);
        Assert.True(result.IsSuccess);
        Assert.Equal(1f, download.PercentComplete);

        // Taken over, it is done with: nothing is left to fetch, and nothing is unpacked ahead again.
        Assert.Equal(0, await _thread.PumpAsync(catalog.GetDownloadSizeAsync("RemoteContent")));
        catalog.UnpackAhead("RemoteContent");
        var again = catalog.DownloadDependencies("RemoteContent");
        Assert.Equal(0, again.TotalBytes);
        Assert.True((await _thread.PumpAsync(again.Completion)).IsSuccess);
    }

    [Fact]
    public async Task A_failed_unpacking_ahead_is_not_handed_out_again()
    {
        // Ten times the rate of the other tests, so 4,000,000 bytes take about 10 ms.
        var catalog = new DesktopContentCatalog(Context(), RemoteContent()) { UnpackBytesPerSecond = 400_000_000 };
        var markers = Path.Combine(_folder, "content");
        // Must come after the constructor, which creates the folder, and before UnpackAhead, which
        // needs it for its markers. This Delete also throws unless the folder is empty.
        Directory.Delete(markers); // its marker cannot be written
        catalog.UnpackAhead("RemoteContent");
        // Takes over the unpacking begun ahead, and so receives its failure as a result.
        var failed = catalog.DownloadDependencies("RemoteContent");
        Assert.False((await _thread.PumpAsync(failed.Completion)).IsSuccess);

        Directory.CreateDirectory(markers);
        // The failed download must not be returned again, or no retry could ever succeed. No
        // marker was written, so the new one starts from the full 4,000,000 bytes.
        var retry = catalog.DownloadDependencies("RemoteContent");
        Assert.NotSame(failed, retry);
        Assert.Equal(4_000_000, retry.TotalBytes);
        Assert.True((await _thread.PumpAsync(retry.Completion)).IsSuccess);
    }

    [Fact]
    public void Attribution_and_social_network_log_what_they_would_send()
    {
        var log = new List<string>();
        var attribution = new DesktopAttribution(Context(log), "device-1");
        var social = new DesktopSocialNetwork(Context(log));
        var initialized = false;

        attribution.TrackEvent("abc123");
        // 0.7 * 4.99 is 3.493, logged with two decimals as 3.49.
        attribution.TrackRevenue("rev001", 0.7 * 4.99, "USD");
        // The flag copies IsInitialized from inside the callback, so it also proves that the
        // property is already true when the callback runs.
        social.Initialize(() => initialized = social.IsInitialized);
        // Pumped before ActivateApp, so that "initialized" is logged ahead of "app activated".
        _thread.RunPending();
        social.ActivateApp();

        Assert.Equal("device-1", attribution.AttributionId);
        Assert.True(initialized);
        Assert.Equal(["[ZORBEX] Attribution: event abc123", "[ZORBEX] Attribution: revenue rev001 3.49 USD",
            "[ZORBEX] SocialNetwork: initialized", "[ZORBEX] SocialNetwork: app activated"], log);
    }
}
