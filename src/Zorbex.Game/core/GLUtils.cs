using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zorbex.Engine;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core;

/// <summary>
/// The shared utilities: the player's preferences for everyone, and the small functions many screens
/// share (duration, number and unit texts, day arithmetic, upgrade waits and blueprint prices, league
/// numbering, the 24/16/24-bit packing of the robot stream, hashing, chat links, links, clipboard).
/// </summary>
public sealed partial class GLUtils : Behaviour
{
    public enum MetricType
    {
        METER = 0,
        MILE = 1,
    }

    public const float MPH_COEF = 0.62137f;
    public const float YARD_COEF = 1.0936133f;

    public static GLUtils? instance;

    /// <summary>Numbers in the design texts and versions always use "." as the decimal point.</summary>
    public static readonly NumberFormatInfo nfi = new CultureInfo("en-US").NumberFormat;

    public static string shortDayStr = "d";
    public static string shortHourStr = "h";
    public static string shortMinuteStr = "m";
    public static string shortSecondStr = "s";

    /// <summary>Cleared by the localization when the language changes, so the unit texts are looked up again.</summary>
    public static bool isShortTimeGetMulti;

    /// <summary>Units of speeds and distances. Belongs with the player's settings; kept here until they carry it.</summary>
    public static MetricType metricType = MetricType.METER;

    /// <summary>The players' forum page (a setting).</summary>
    public static string forumUrl = "https://forum.zorbex.example/";

    /// <summary>The system clipboard; set by the host.</summary>
    public static IClipboard? clipboard;

    /// <summary>Opens a web page in the browser; set by the host.</summary>
    public static Action<string>? openUrl;

    /// <summary>The device's own clock (relative times of the clan list); tests replace it.</summary>
    internal static Func<DateTime> deviceNow = () => NistDate.DeviceNow;

    private static readonly float[] levelCoefs = [0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f];
    private const string pilotChars = "abcdefghijklmnopqrstuvwxyz0123456789";

    public GamePrefs gamePrefs = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- Texts -------------------------------------------------------------------------------

    /// <summary>"1d 2h 3m", "2h 3m 4s", "3m 4s" or "4s": the span's largest three units, without leading zeros.</summary>
    public static string getLongTimeStr(TimeSpan span)
    {
        if (!isShortTimeGetMulti)
        {
            isShortTimeGetMulti = true;
            shortDayStr = localized("d");
            shortHourStr = localized("h");
            shortMinuteStr = localized("m");
            shortSecondStr = localized("s");
        }
        var c = CultureInfo.InvariantCulture;
        if (span.Days > 0) return string.Format(c, "{0}{1} {2}{3} {4}{5}", span.Days, shortDayStr, span.Hours, shortHourStr, span.Minutes, shortMinuteStr);
        if (span.Hours > 0) return string.Format(c, "{0}{1} {2}{3} {4}{5}", span.Hours, shortHourStr, span.Minutes, shortMinuteStr, span.Seconds, shortSecondStr);
        if (span.Minutes > 0) return string.Format(c, "{0}{1} {2}{3}", span.Minutes, shortMinuteStr, span.Seconds, shortSecondStr);
        return string.Format(c, "{0}{1}", span.Seconds, shortSecondStr);
    }

    /// <summary>A short number text: 999, 1.6K, 2.35M, 1.5B, rounded half away from zero.</summary>
    public static string getKString(int n)
    {
        var c = CultureInfo.InvariantCulture;
        long abs = Math.Abs((long)n);
        if (abs <= 999) return n.ToString(c);
        if (abs <= 999_999) return Math.Round(n / 1_000m, 1, MidpointRounding.AwayFromZero).ToString("0.#", c) + "K";
        if (abs <= 999_999_999) return Math.Round(n / 1_000_000m, 2, MidpointRounding.AwayFromZero).ToString("0.##", c) + "M";
        return Math.Round(n / 1_000_000_000m, 3, MidpointRounding.AwayFromZero).ToString("0.###", c) + "B";
    }

    /// <summary>A speed given in km/h, in the player's units.</summary>
    public static string GetSpeedString2(float speed) => metricType == MetricType.MILE
        ? whole(speed * MPH_COEF) + "mph"
        : whole(speed) + "km/h";

    /// <summary>A distance given in metres, in the player's units.</summary>
    public static string GetDistanceString(float distance) => metricType == MetricType.MILE
        ? whole(distance * YARD_COEF) + "yd"
        : whole(distance) + "m";

    public static string getGiftValueStr(UsrGiftTable gift, bool isLong)
    {
        var value = gift.value.ToString(CultureInfo.InvariantCulture);
        return gift.giftType switch
        {
            UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT or UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT => "%" + value + (isLong ? " " + localized("DISCOUNT") : ""),
            UsrGiftTable.GiftType.SELL_BONUS => value + "x" + (isLong ? " " + localized("EXTRA") : ""),
            _ => value,
        };
    }

    /// <summary>How long ago a time was, by the device's clock: "just now" .. "4 weeks ago"; none past 30 days or in the future by a day or more.</summary>
    public static string? getPassedTimeStr(long ticks)
    {
        var passed = deviceNow() - new DateTime(ticks);
        var days = (int)passed.TotalDays;
        if (days < 0 || days > 30) return null;
        if (days == 1) return localized("yesterday");
        if (days >= 2 && days <= 6) return format(localized("{0} days ago"), days);
        if (days >= 7) return format(localized("{0} weeks ago"), (int)Math.Ceiling(days / 7.0));
        var s = (long)passed.TotalSeconds;
        if (s < 60) return localized("just now");
        if (s < 120) return localized("1 minute ago");
        if (s < 3600) return format(localized("{0} minutes ago"), s / 60);
        if (s < 7200) return localized("1 hour ago");
        return format(localized("{0} hours ago"), s / 3600);
    }

    /// <summary>A default pilot name: "Pilot " with 8 random letters and digits, then a number from the clock.</summary>
    public static string getUniquePilotName()
    {
        var random = GameRandom.Shared;
        var name = new StringBuilder("Pilot ", 24);
        for (var i = 0; i < 8; i++) name.Append(pilotChars[random.Range(0, pilotChars.Length)]);
        var now = networkNow();
        var r = random.Range(1, 1000);
        var sum = now.Month + now.Day + now.Hour + now.Minute + now.Second + now.Millisecond + r;
        name.Append(((int)Math.Floor(Math.Sqrt(sum))).ToString(CultureInfo.InvariantCulture));
        return name.ToString();
    }

    public static string GetServerFormatedDate(long ticks) => new DateTime(ticks).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    // ---- Time arithmetic ---------------------------------------------------------------------

    /// <summary>The same calendar day at 00:00:01.</summary>
    public static long resetHoursOfTicks(long ticks) => new DateTime(ticks).Date.AddSeconds(1).Ticks;

    /// <summary>Whole hours from the time to the network clock's now, truncated toward zero.</summary>
    public static int GetTotalHours(long ticks) => (int)(networkNow() - new DateTime(ticks)).TotalHours;

    /// <summary>The first run's time (the record keeps it 6 days ahead); 0 when unknown.</summary>
    public static long GetFirstStartTime() => minusSixDays(UsrDbManager.instance?.usrTable.firstRunDate ?? 0);

    /// <summary>The last day roll-over's time (kept 6 days ahead); 0 when unknown.</summary>
    public static long GetLastStartTime() => minusSixDays(UsrDbManager.instance?.usrTable.lastRunDate ?? 0);

    private static long minusSixDays(long ticks) => ticks == 0 ? 0 : ticks - TimeSpan.TicksPerDay * 6;

    // ---- Upgrades and prices -----------------------------------------------------------------

    public static float getLevelCoefForUpgrade(int level) => level >= 0 && level < levelCoefs.Length ? levelCoefs[level] : 1.5f;

    /// <summary>Upgrade wait in minutes from the finish-now gold price and the class (0 light, 1 medium, 2 heavy, 3 humanoid); halved for premium.</summary>
    public static int calculateWaitMin(int gold, int type)
    {
        var f = type switch
        {
            1 => 1.6f,
            2 => 2.3f,
            3 => 3.0f,
            _ => 1.1f,
        };
        var w = (int)MathF.Floor((MathF.Floor(gold * 0.3f) + 30f) * f);
        return UsrDbManager.instance?.isPremiumUser() == true ? (int)MathF.Floor(w * 0.5f) : w;
    }

    public static int getGoldPriceOfBp(int bpCount)
    {
        var each = bpCount switch
        {
            >= 0 and <= 20 => 35,
            >= 21 and <= 40 => 30,
            >= 41 and <= 70 => 28,
            >= 71 and <= 100 => 25,
            >= 101 and <= 150 => 22,
            >= 151 and <= 220 => 20,
            >= 221 and <= 300 => 18,
            >= 301 and <= 500 => 16,
            _ => 15,
        };
        return bpCount * each;
    }

    public static int roundedBpCount(int n)
    {
        if (n <= 0) return n;
        return n >= 50 ? n / 50 * 50 : n / 10 * 10;
    }

    // ---- Leagues -----------------------------------------------------------------------------

    public static int getMainLeagueId(int leagueId)
    {
        if (leagueId >= 90) return 0;
        if (leagueId < 20) return 10;
        return leagueId / 10 * 10;
    }

    public static int getLeagueTireId(int leagueId)
    {
        if (leagueId >= 90) return 0;
        return leagueId - getMainLeagueId(leagueId);
    }

    public static int getMaxLeagueTire(int leagueId) => leagueId < 40 ? 5 : leagueId < 60 ? 3 : 1;

    public static int convertClientLeagueIdToServerLeagueId(int id) => id >= 60 ? id + 4 : id >= 40 ? id + 2 : id;

    public static int convertServerLeagueIdToClientLeagueId(int id) => id >= 60 ? id - 4 : id >= 40 ? id - 2 : id;

    // ---- Packing of the robot stream ---------------------------------------------------------

    /// <summary>a24 in bits 40..63, b16 in bits 24..39, c24 in bits 0..23.</summary>
    public static long PackToLong(long a24, long b16, long c24) => (a24 << 40) | ((b16 & 0xFFFF) << 24) | (c24 & 0xFFFFFF);

    /// <summary>The three signed values back: -8,388,608..8,388,607 for a24 and c24, -32,768..32,767 for b16.</summary>
    public static void UnpackFromLong(long packed, out int a24, out int b16, out int c24)
    {
        a24 = (int)(packed >> 40);
        b16 = (short)((packed >> 24) & 0xFFFF);
        c24 = ((int)(packed & 0xFFFFFF) << 8) >> 8;
    }

    // ---- Other -------------------------------------------------------------------------------

    /// <summary>SHA-256 of the text's UTF-8 bytes, 64 lower-case hexadecimal digits.</summary>
    public static string getHash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Finds a chat-group link in a chat text and colours it; false (and no text) when there is none.</summary>
    public static bool getDiscordURLFromString(string text, out string? convertedStr, out string urlString)
    {
        convertedStr = null;
        urlString = "";
        if (!text.Contains("http", StringComparison.Ordinal) || !text.Contains("discord", StringComparison.Ordinal)) return false;
        var start = text.IndexOf("http", StringComparison.OrdinalIgnoreCase);
        var end = text.IndexOf(' ', start);
        urlString = end < 0 ? text[start..] : text[start..end];
        var padded = text + " ";
        var withEnd = padded.Insert(start + urlString.Length, "</color>");
        convertedStr = withEnd.Insert(start, "<color=#6DEBFF>");
        return true;
    }

    public static void copyStringToClipboard(string text) => clipboard?.SetText(text);

    public static void OpenForumUrl() => open(forumUrl);

    public static void OpenDiscordUrl()
    {
        var link = MetaDataManager.instance?.discordLink;
        if (!string.IsNullOrEmpty(link)) open(link);
    }

    /// <summary>Calls a method of the Android activity; this build is not on Android, so always 0.</summary>
    public static int Call(string methodName, string param) => 0;

    // ---- Audio and backup ------------------------------------------------------------------

    /// <summary>The game's mixer ("AudioMixer1"), once loaded.</summary>
    public static AudioMixer? audioMixer;

    /// <summary>Loads the mixer "AudioMixer1" and sets its volumes from the preferences.</summary>
    public static void loadAudioMixer()
    {
        audioMixer = AudioMixer.Load("AudioMixer1");
        if (audioMixer is null || instance is null) return;
        instance.gamePrefs.applyVolumes(audioMixer);
    }

    /// <summary>The cloud functions; when none is assigned, the run's.</summary>
    public static ICloudFunctions? cloudFunctions;

    internal static ICloudFunctions? Functions => cloudFunctions ?? BackendServices.Current?.Functions;

    /// <summary>The advertising id as the ad helper obtained it; the ad helper assigns it.</summary>
    public static Func<string> advertisingId = () => "";

    /// <summary>
    /// The restore code the back end issued with the first backup of this account, for the settings
    /// to show. It is a secret, so it is neither logged nor written to any file; the operator can issue a new one.
    /// </summary>
    public static string restoreCode = "";

    /// <summary>Raised when the back end issues a restore code.</summary>
    public static event Action<string>? onRestoreCodeIssued;

    /// <summary>Sends the whole record to the back end, which files it under this signed-in player. Returns at once.</summary>
    public static void backupGameData()
    {
        var db = UsrDbManager.instance;
        var functions = Functions;
        if (db is null || functions is null) return;
        var table = db.usrTable;
        // The history lines this backup carries; lines added while it is on its way stay for the next one.
        var sentLines = table.earnedCurrencyHistory?.Count ?? 0;
        var payload = new Dictionary<string, object?>
        {
            ["uid"] = table.userNameKey,
            ["adId"] = advertisingId(),
            ["adjustId"] = UsrDbManager.attribution?.AttributionId ?? BackendServices.Current?.Attribution.AttributionId ?? "",
            ["gameData"] = JsonRecord.ToJson(table),
        };
        // The device identifiers are not logged.
        CsDebug.Log("[ZORBEX]  GLUTils -> backupData started");
        functions.CallAsync("logGameData", payload).ContinueWith(t =>
        {
            void done()
            {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
                var result = t.IsCompletedSuccessfully ? t.Result : null;
#pragma warning restore RS0030
                if (result is not { IsSuccess: true })
                {
                    CsDebug.LogError("[ZORBEX]  GLUTils -> backupData was canceled or faulted.");
                    return;
                }
                var manager = UsrDbManager.instance;
                if (manager is null) return;
                manager.clearBackedUpHistory(sentLines);
                manager.Save();
                if (result.Map?.GetValueOrDefault("restoreCode") is string { Length: > 0 } code)
                {
                    restoreCode = code;
                    onRestoreCodeIssued?.Invoke(code);
                }
                CsDebug.Log("[ZORBEX]  GLUTils -> backupData success");
            }
            if (GameThread.IsGameThread) done();
            else GameThread.Post(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Start-up checkpoints call it; it reports nothing.</summary>
    public static void SendAppLaunchEvent(string key, object value) { }

    // Only web pages are opened: a link from data that names a program or a file is refused.
    private static void open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            CsDebug.LogError("[ZORBEX] GLUtils-> refused to open " + url);
            return;
        }
        openUrl?.Invoke(uri.AbsoluteUri);
    }

    private static DateTime networkNow() => NistDate.inst?.Now ?? NistDate.FixedDate;

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } text ? text : key;

    private static string format(string pattern, long n)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, n);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }

    private static string whole(float value) => ((long)Math.Round(value)).ToString(CultureInfo.InvariantCulture);
}
