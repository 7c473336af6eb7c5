using Zorbex.Game.Store;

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

    /// <summary>
    /// The home as a player finds it after a battle, cleared of what opened by itself, topmost first, until only the
    /// home shows for a moment: the starter pack's popup (once a run, at the fourth battle, once its price came),
    /// the bundle offer, a chest opened at home played through, the panels' first-visit cards, the home's own
    /// windows; <paramref name="stopAt"/>'s window is left open, and <paramref name="first"/> is closed before the rest.
    /// </summary>
    public static void settle(Journey j, string? stopAt = null, string? first = null)
    {
        if (Journey.Db.usrTable.totalPlayCount == StarterPackPanelControl.OpensAtMatch) j.RunUntil(() => StarterPackPanelControl.isShowedInSession, 10);
        string[] topmost = first is null ? OverTheHome : [first, .. OverTheHome.Where(c => c != first)];
        var quietSince = j.GameTime;
        for (var passes = 0; passes < 80; passes++)
        {
            j.RunUntil(() => j.GameTime >= quietSince + Quiet || topmost.Any(Journey.Seen), 60);
            switch (topmost.FirstOrDefault(Journey.Seen))
            {
                case null when Journey.Seen("HomeCanvas/Battle"):
                    return;
                case null:
                    throw new JourneyException("the home clears", "something else covers the home. " + Journey.State());
                case var top when top == stopAt:
                    return;
                case ChestClaim:
                    FirstChestScript.claimRevealStep(j, "home");
                    break;
                case "LevelMapPanel/.../Back":
                    // Its BACK works once the map has played the levels gained, each with its own windows.
                    // A window that comes over the map meanwhile (the bundle offer) is dealt with first, on the next pass.
                    j.Until("home: the level map plays its levels", () => LevelMapWindows.Any(Journey.Seen) || Journey.Find("LevelMapPanel/.../Back", interactable: true) is not null
                        || topmost.Any(t => t != "LevelMapPanel/.../Back" && !LevelMapWindows.Contains(t) && Journey.Seen(t)), 120);
                    if (Journey.Find("LevelMapPanel/.../Back", interactable: true) is not null && Journey.Seen("LevelMapPanel/.../Back")) j.Tap("home: the level map's BACK", "LevelMapPanel/.../Back");
                    break;
                case var top:
                    j.Tap($"home: close {top.Split('/')[0]}", top);
                    break;
            }
            quietSince = j.GameTime;
        }
        throw new JourneyException("the home clears", "its windows kept coming: " + string.Join(", ", topmost.Where(Journey.Seen)));
    }

    // The bundle offer comes a few seconds after the home shows.
    private const double Quiet = 3;

    private const string ChestClaim = FirstChestScript.Screen + "/Reveal/Claim";

    private static readonly string[] OverTheHome =
    [
        "StarterPackPanel/Content/Window/Close", "Store2xBonusDialog/Window/Buttons/Close", "BundleSellDialog/.../Close",
        "PanelTutorials/.../Card/Ok", ChestClaim, "ChestScreen/Select/Content/Header/Back", .. Closers,
    ];
}
