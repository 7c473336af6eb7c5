using System.Globalization;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Progress;

/// <summary>
/// The home's weekly tournament: it sends the public profile, takes the league and tournament the back end
/// placed the player in, pays the chests of the back end's week results once each, and when a new week has
/// begun shows the finished week's result. Its statics are the league state the rest of the game reads.
/// </summary>
public sealed partial class TournamentChangePanelControl : Behaviour
{
    public delegate void TournamentActions();

    public const string SubmitProfileFunction = "submitProfile";
    public const string AcknowledgeFunction = "acknowledgeWeekResult";

    /// <summary>0 normal, 1 barred from leaderboards, 2 banned. Above 0 the score is not submitted.</summary>
    public static int accessState;

    /// <summary>A "submitProfile" reply came in this process; the match end submits scores only then.</summary>
    public static bool isSendProfile;

    /// <summary>The week result panel was opened in this process.</summary>
    public static bool isShowContent;

    /// <summary>1 marks a partner.</summary>
    public static int isPartner;

    /// <summary>The score needed for the next league.</summary>
    public static int minSpForNextLeague;

    /// <summary>The end of the running week as ticks of network time; 0 until a reply came.</summary>
    public static long remainingTime;

    /// <summary>A "submitProfile" call is under way.</summary>
    public static bool isInProcess;

    public static int oldTournamentId, oldLeagueId, oldRank, tournamentRank, newTournamentId, newLeagueId;

    /// <summary>Raised when the call starts and when its reply arrives (the busy overlay shows meanwhile).</summary>
    public static event TournamentActions? tournamentgOperationStart, tournamentOperationEnd;

    public static TournamentChangePanelControl? instance;

    /// <summary>The step of the result panel: 0 league result, 1 tournament result, 2 rewards of the new week.</summary>
    public int state;

    /// <summary>Sends made while the player's id was still empty, in this home.</summary>
    public int sendProfileTryCount;

    public TournamentReward.TournamentRewardData? earnedRewards, TourEarnedRewards;
    public Animator? anim;

    public GameObject? content, eventsPanel, partnerImage;
    public Text? positionText, chestNameText, TourPositionText, TourChestNameText;
    public GameObject? chestContainer, notReward, TourChestContainer, TourNotReward;
    public Image? chestPaintImg, TourChestPaintImg;
    public Text? leagueText, titleText, goldCoefText, silverCoefText;
    public LeagueImageControl? oldLImg, newLImg;
    public Text?[] chestNameTexts = new Text?[3], rankingTexts = new Text?[3], TourChestNameTexts = new Text?[3], TourRankingTexts = new Text?[3];
    public Image?[] chestPaintImgs = new Image?[3], TourChestPaintImgs = new Image?[3];
    public Zorbex.Game.Cards.ChestPanelControl? chestPanelControl;

    /// <summary>The three steps of the panel as the screen lays them out; each step shows its own.</summary>
    public GameObject? leagueStep, tournamentStep, newWeekStep;

    /// <summary>The week result the back end sent last (the panel shows its ranks); none before one came.</summary>
    public static WeekResult? latestResult;

    private float _sentAt;

    public static long GetRemainingTime() => remainingTime - now().Ticks;

    public static long GetRemainingTimeForNotif() => remainingTime;

    private static DateTime now() => NistDate.inst?.Now ?? NistDate.FixedDate;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => anim = GetComponent<Animator>();

    /// <summary>The home start-up's tournament step: shows what this run already knows, or sends the profile.</summary>
    public void startUp()
    {
        sendProfileTryCount = 0;
        if (isSendProfile)
        {
            eventsPanel?.SetActive(true);
            partnerImage?.SetActive(isPartner == 1);
            if (GetRemainingTime() >= 0 || remainingTime <= 0)
            {
                showContent();
                return;
            }
            // The known end of the week has passed: a new result may wait.
            isShowContent = false;
        }
        sendUserProfileToFirebase();
    }

    public void sendUserProfileToFirebase()
    {
        var db = UsrDbManager.instance;
        if (db is null || db.usrTable.tutorialLevel <= 20) return;
        if (string.IsNullOrEmpty(db.usrTable.userNameKey))
        {
            sendProfileTryCount++;
            if (sendProfileTryCount <= 2)
            {
                CsDebug.Log("sendProfileTryCount " + sendProfileTryCount.ToString(CultureInfo.InvariantCulture));
                Invoke(nameof(sendUserProfileToFirebase), 1f);
            }
            return;
        }
        if (GLUtils.Functions is not { } functions || isInProcess) return;
        var u = db.usrTable;
        var payload = new Dictionary<string, object?>
        {
            ["uid"] = u.userNameKey,
            ["fcmToken"] = FirebaseCloudMsgControl.msgToken,
            ["adId"] = GLUtils.advertisingId() ?? "",
            ["profileJSON"] = Zorbex.Engine.Data.JsonRecord.ToJson(UsrProfileBuilder.build(u)),
            ["nickname"] = u.userName,
            ["adjustId"] = UsrDbManager.attribution?.AttributionId ?? Zorbex.Services.Backend.BackendServices.Current?.Attribution.AttributionId ?? "",
        };
        isInProcess = true;
        tournamentgOperationStart?.Invoke();
        _sentAt = Time.RealtimeSinceStartup;
        functions.CallAsync(SubmitProfileFunction, payload).ContinueWith(t =>
        {
            void done()
            {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
                var result = t.IsCompletedSuccessfully ? t.Result : null;
#pragma warning restore RS0030
                onReply(result);
            }
            if (GameThread.IsGameThread) done();
            else GameThread.Post(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void onReply(Zorbex.Services.Functions.FunctionResult? result)
    {
        LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = SubmitProfileFunction, ["duration"] = Time.RealtimeSinceStartup - _sentAt });
        isInProcess = false;
        tournamentOperationEnd?.Invoke();
        if (IsDestroyed) return;
        if (result is null || result.IsCanceled) return;
        if (!result.IsSuccess)
        {
            CsDebug.LogError("[ZORBEX] sendUserProfileToFirebase Failed " + result.ErrorCode + "  " + result.ErrorMessage);
            // The game goes on; the next home visit sends again, since no reply was taken.
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("CONNERROR"), MessageDialog.Type.MESSAGE);
            return;
        }
        applyReply(result.Data);
    }

    /// <summary>Takes a reply's values in order; a value missing or not a whole number ends it there, the record untouched.</summary>
    public void applyReply(object? data)
    {
        var db = UsrDbManager.instance;
        if (db is null) return;
        var map = data as IReadOnlyDictionary<string, object?>;
        eventsPanel?.SetActive(true);
        CsDebug.Log("[ZORBEX] sendUserProfileToFirebase response :");
        var u = db.usrTable;
        oldLeagueId = u.leagueId;
        oldTournamentId = u.tournamentId;
        if (!read(map, "leagueId", out newLeagueId) || !read(map, "tournamentId", out newTournamentId)) return;
        if (!read(map, "remainingSeconds", out var seconds)) return;
        remainingTime = now().Ticks + seconds * TimeSpan.TicksPerSecond;
        if (!read(map, "leagueRank", out oldRank) || !read(map, "tournamentRank", out tournamentRank)) return;
        if (!read(map, "nextLeagueSP", out minSpForNextLeague) || !read(map, "accessState", out accessState) || !read(map, "isPartner", out isPartner)) return;
        // Only a whole reply counts as sent: after a broken one the next home visit asks again.
        isSendProfile = true;
        partnerImage?.SetActive(isPartner == 1);

        var results = WeekResult.listOf(map!.GetValueOrDefault("weekResults"));
        // A banned account's reply carries zeros: the league it had stays on the record.
        if (accessState != 2)
        {
            u.leagueId = newLeagueId;
            u.tournamentId = newTournamentId;
        }
        var paid = payWeekResults(db, results);
        db.Save();
        foreach (var r in paid) acknowledge(r.id);
        if (results.Count > 0)
        {
            latestResult = results[^1];
            // The panel shows the week the result belongs to.
            oldLeagueId = latestResult.oldLeagueId;
        }

        drawLeagueChange();
        switch (accessState)
        {
            case 2: BanMessageDialog.instance?.show(); break;
            case 1: MessageDialog.instance?.show(MultiLangManager.getMultiStr("blockedDesc2"), MessageDialog.Type.MESSAGE); break;
            case 0: showContent(); break;
        }
    }

    private static bool read(IReadOnlyDictionary<string, object?>? map, string key, out int value)
    {
        value = 0;
        if (map?.GetValueOrDefault(key) is not long l) return false;
        value = unchecked((int)l);
        return true;
    }

    /// <summary>
    /// Adds the chests of every result not paid before to the record and notes its id; the caller saves once.
    /// Returns every result to acknowledge: those paid now and those paid before.
    /// </summary>
    /// <summary>The badges of the old and the new league and the move between them, from the last reply.</summary>
    public void drawLeagueChange()
    {
        oldLImg?.prepare(oldLeagueId < 12 ? 11 : oldLeagueId, true, true);
        newLImg?.prepare(newLeagueId, true, true);
        if (leagueText)
            leagueText!.Value = MultiLangManager.getMultiStr(oldLeagueId < newLeagueId ? "higherLeagueDesc" : oldLeagueId > newLeagueId ? "lowerLeagueDesc" : "sameLeagueDesc");
    }

    public static List<WeekResult> payWeekResults(UsrDbManager db, IReadOnlyList<WeekResult> results)
    {
        var u = db.usrTable;
        foreach (var r in results)
        {
            if (u.appliedWeekResults.Contains(r.id)) continue;
            foreach (var c in r.chests)
            {
                u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId, c.type, c.count));
                u.lastChestTableId++;
                sendChestLogs(db, c.type, c.from);
            }
            u.appliedWeekResults.Add(r.id);
        }
        return [.. results];
    }

    private static void acknowledge(long id)
    {
        // A lost acknowledgement only brings the result back once more, and then it pays nothing.
        GLUtils.Functions?.CallAsync(AcknowledgeFunction, new Dictionary<string, object?> { ["id"] = id.ToString(CultureInfo.InvariantCulture) });
    }

    public static void sendChestLogs(UsrDbManager db, ChestType type, string from)
    {
        if (type is not (ChestType.WIN_SILVER or ChestType.WIN_BRONZE or ChestType.WIN_GOLD or ChestType.PAID_LEVEL1)) return;
        LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = type.ToString(), ["from"] = from });
        if (type == ChestType.PAID_LEVEL1)
            LogEventHelper.setUserProperty("platinChestCount", db.GetChestQuantityByType(ChestType.PAID_LEVEL1).ToString(CultureInfo.InvariantCulture));
    }
}
