namespace Zorbex.Journey;

/// <summary>
/// What the home opens by itself once the tutorial is over (the week result when a new week began, the nickname
/// window for a generated name, the day's missions, the login calendar, the free reward ladder, the level map after
/// a level gained, the gift list): a player who came for something else closes each, topmost first, taking nothing.
/// </summary>
public static class HomePopups
{
    /// <summary>What the level map opens over itself as it plays the levels gained.</summary>
    public static readonly string[] LevelMapWindows = ["EarnedGiftPanel/.../Close", "LevelGiftPanel/.../Close", "UnlockedItemsPanel/.../Close"];

    /// <summary>Each window's way out, topmost first; the level map's BACK only once it has played its levels.</summary>
    public static readonly string[] Closers =
    [
        "EventListPanel/.../Close", "ActiveEventPanel/.../Close",
        "WeekResultPanel/.../Next", .. LevelMapWindows, "LevelMapPanel/.../Back",
        "NicknamePanel/.../Cancel",
        "DoubleRewardDialog/.../Cancel", "MissionsPanel/.../Close", "DailyGiftPanel/.../Close", "FreeRewardPanel/.../Close",
        "GiftsPanel/.../Close",
    ];

    /// <summary>The shell opens its delayed panels within this much game time of the home showing.</summary>
    public const double QuietSeconds = 1.6;

    /// <summary>
    /// Closes the home's own windows that show on top until none has come for a moment of game time; with
    /// <paramref name="stopAt"/>, stops as soon as that closer's window shows, leaving it and what lies under it open.
    /// </summary>
    public static void close(Journey j, string when, string? stopAt = null)
    {
        var quietSince = j.GameTime;
        for (var passes = 0; passes < 40; passes++)
        {
            j.RunUntil(() => j.GameTime >= quietSince + QuietSeconds || Closers.Any(Journey.Seen), 60);
            if (Closers.FirstOrDefault(Journey.Seen) is not { } top || top == stopAt) return;
            var name = top.Split('/')[0];
            if (name == "LevelMapPanel")
                j.Until($"{when}: the level map has played its levels", () => LevelMapWindows.Any(Journey.Seen) || Journey.Find(top, interactable: true) is not null, 120);
            if (Closers.FirstOrDefault(Journey.Seen) is { } now && now != top) continue;
            j.Tap($"{when}: close {name}", top);
            quietSince = j.GameTime;
        }
        throw new JourneyException(when + ": the home's own windows close", "they kept coming: " + string.Join(", ", Closers.Where(Journey.Seen)));
    }
}
