using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using GameResults = Zorbex.Game.Match.SessionManager.GameResults;

namespace Zorbex.Game.Battle.Ui.Result;

// What the result screen shows: title and description, the player's statistics, the counters of silver,
// gold and score, the level bar, the bonus texts and the lists of both teams.
public sealed partial class MatchResultPanelControl
{
    /// <summary>Seconds after the results appear at which the counters and then the level bar start.</summary>
    public const float CreditCounterDelay = 0.5f, LevelCounterDelay = 1f;

    public bool isCreditCounterEnabled;
    public bool isLevelCounterEnabled;
    public int currentCredit;
    public int currentGold;
    public int currentScore;
    public int currentLevel;
    public int currentLevelProc;
    public int newLevel;
    public float newLevelProc;
    public int fillLevel;
    public bool isNewLevelApplied;
    public bool isListPrepared;

    public TeamRowControl[] friendRows = [];
    public TeamRowControl[] enemyRows = [];
    public CanvasGroup? continueButtonCG;

    public GameObject? resultContent;
    public Text? titleText, descText;
    public GameObject? victoryImg, defeatImg, victoryDisableImg;
    public Text[] silverTexts = [];
    public Text[] goldTexts = [];
    public Text? scoreText;
    public Text? rankText;
    public Image? levelBar, preFillImage;
    public GameObject? skirmishPanel;
    public Text? allyKillText, enemyKillText;
    public Text? damageText, killText, captureText, victoryBonusText;
    public Text? earnedSilverText, earnedGoldText, videoSilverText, videoGoldText, offerTitleText, offerDescText;
    public GameObject? premiumMark, rateButton, eventLevelIcon;
    public Text? eventXpText, eventGoldText, eventSilverText, leagueGoldCoefText, leagueSilverCoefText;
    public GameObject? playerTab, teamTab;

    private float _resultsShownFor = -1f;

    /// <summary>The player's league, drawn with its tier beside the battle factors it gives.</summary>
    public LeagueImageControl? leagueImage;

    /// <summary>The rank picture of the level and its copy that the level-up animates.</summary>
    public Image? rankImg, rankImgAnim;

    /// <summary>The picture of a rank resource path ("Ranks/rankAtlas_" and level + 1); the screen's builder sets it.</summary>
    public static Func<string, Sprite?> rankPicture = _ => null;

    public Zorbex.Engine.Audio.AudioSource? audioSource;
    public Zorbex.Engine.Audio.AudioClip? levelUpSound;

    private void showRank(int level)
    {
        var sprite = rankPicture("Ranks/rankAtlas_" + (level + 1).ToString(CultureInfo.InvariantCulture));
        foreach (var image in new[] { rankImg, rankImgAnim })
            if (image && sprite is not null) image!.Sprite = sprite;
    }

    /// <summary>Display steps before the grants: the continue button hidden, the multipliers, counters at 0 and the level before.</summary>
    private void prepareDisplay()
    {
        setContinue(false);
        if (activeEvent is { } e)
        {
            eventLevelIcon?.SetActive(e.m_xp != 1f);
            set(eventXpText, "x" + e.m_xp.ToString(CultureInfo.InvariantCulture));
            set(eventGoldText, "x" + e.m_gold.ToString(CultureInfo.InvariantCulture));
            set(eventSilverText, "x" + e.m_silver.ToString(CultureInfo.InvariantCulture));
        }
        else eventLevelIcon?.SetActive(false);
        var u = db?.usrTable;
        leagueImage?.prepare(u?.leagueId ?? 0, true, true);
        var league = TournamentReward.getBattleRewards(u?.leagueId ?? 0);
        set(leagueGoldCoefText, string.Format(CultureInfo.InvariantCulture, "x{0:0.00}", league.goldCoef));
        set(leagueSilverCoefText, string.Format(CultureInfo.InvariantCulture, "x{0:0.00}", league.silverCoef));
        currentCredit = currentGold = currentScore = 0;
        foreach (var t in silverTexts) set(t, "0");
        foreach (var t in goldTexts) set(t, "0");
        set(scoreText, "0");
        currentLevel = u?.level ?? 0;
        currentLevelProc = u?.levelProc ?? 0;
        set(rankText, currentLevel.ToString(CultureInfo.InvariantCulture));
        showRank(currentLevel);
        if (levelBar) levelBar!.FillAmount = currentLevelProc / 100f;
        if (preFillImage) preFillImage!.FillAmount = currentLevelProc / 100f;
    }

    /// <summary>Display steps after the grants: levels gained, the result, the statistics and the bonus texts.</summary>
    private void showResultTexts()
    {
        var u = db?.usrTable;
        newLevel = (u?.level ?? 0) - currentLevel;
        newLevelProc = (u?.levelProc ?? 0) / 100f;
        var s = session;
        var me = SessionPlayerManager.instance?.myPlayer;
        victoryImg?.SetActive(false);
        defeatImg?.SetActive(false);
        victoryDisableImg?.SetActive(false);
        if (s is null) return;
        if (s.isVictory)
        {
            victoryImg?.SetActive(true);
            set(titleText, text("VICTORY"));
        }
        else
        {
            victoryDisableImg?.SetActive(true);
            var draw = s.currentGameResults == GameResults.TIMEOUT_DRAW;
            (draw ? victoryImg : defeatImg)?.SetActive(true);
            set(titleText, text(draw ? "DRAW" : "DEFEAT"));
        }
        set(descText, text(descriptionKey(s.currentGameResults)));

        var mineIsA = me?.teamId == Zorbex.Services.Rooms.RoomTeams.TeamA;
        set(allyKillText, (mineIsA ? s.teamAKillCount : s.teamBKillCount).ToString(CultureInfo.InvariantCulture));
        set(enemyKillText, (mineIsA ? s.teamBKillCount : s.teamAKillCount).ToString(CultureInfo.InvariantCulture));
        skirmishPanel?.SetActive(s.gameMode == GameMode.SKIRMISH);

        set(damageText, (me?.damage ?? 0).ToString(CultureInfo.InvariantCulture));
        set(killText, (me?.killCount ?? 0).ToString(CultureInfo.InvariantCulture));
        set(captureText, string.Format(CultureInfo.InvariantCulture, "{0:0.0}s/60s", me?.captureTime ?? 0f));
        showCaptureLine(s.gameMode == GameMode.ASSAULT);
        set(victoryBonusText, "+" + s.victoryGold.ToString(CultureInfo.InvariantCulture));

        set(earnedSilverText, amount(s.earnedCredit));
        set(earnedGoldText, amount(s.earnedGold));
        set(videoSilverText, amount(s.earnedCredit + (int)(s.earnedCredit * videoBonus)));
        set(videoGoldText, amount(s.earnedGold + (int)(s.earnedGold * videoGoldBonus)));
        var bonus = "<color=aqua>" + percent(videoBonus * 100f) + "</color>";
        set(offerTitleText, format(text("INCREASE YOUR REWARDS NOW"), bonus));

        premiumMark?.SetActive(db?.isPremiumUser() == true);
        if (SquadMatchManager.isFriendlyMatch) Invoke(nameof(showTeamStatsDelayed), 1.2f);
        rateButton?.SetActive((u?.totalPlayCount ?? 0) > 9);
        enableShowWinners();
    }

    public static string descriptionKey(GameResults result) => result switch
    {
        GameResults.MORE_CAPTURE_ENEMY or GameResults.MORE_CAPTURE_FRIEND => "MORE_CAPTURE_DESC",
        _ => result + "_DESC",
    };

    private void showOfferDescription() => set(offerDescText, text(offerDescription));

    // ---- Animation ------------------------------------------------------------------------------

    /// <summary>Plays an animator state of the panel; the states show their parts of the screen.</summary>
    public void play(string state)
    {
        animState = state;
        switch (state)
        {
            case "MatchResultAnim":
                resultContent?.SetActive(true);
                _resultsShownFor = 0f;
                break;
            case "watchEarnPanel":
            case "VideoRewardResult":
            case "EventRewardResult":
                watchEarnPanel?.SetActive(true);
                break;
        }
    }

    public void enableCreditCounter() => isCreditCounterEnabled = true;

    public void enableLevelCounter() => isLevelCounterEnabled = true;

    protected override void Update()
    {
        if (_resultsShownFor >= 0f)
        {
            var since = _resultsShownFor += Time.UnscaledDeltaTime;
            if (since >= CreditCounterDelay && !isCreditCounterEnabled) enableCreditCounter();
            if (since >= LevelCounterDelay && !isLevelCounterEnabled) enableLevelCounter();
        }
        if (isCreditCounterEnabled && !(MessageDialog.instance?.isActive ?? false)) stepCounters();
        if (isLevelCounterEnabled) stepLevelBar(Time.DeltaTime);
    }

    /// <summary>One frame of the three counters toward the session's live targets.</summary>
    public void stepCounters()
    {
        if (session is not { } s) return;
        if (step(ref currentCredit, s.earnedCredit)) foreach (var t in silverTexts) set(t, amount(currentCredit));
        if (step(ref currentGold, s.earnedGold)) foreach (var t in goldTexts) set(t, amount(currentGold));
        if (step(ref currentScore, s.sessionScore)) set(scoreText, "+" + amount(currentScore));
    }

    private static bool step(ref int shown, int target)
    {
        var remaining = target - shown;
        if (remaining <= 0) return false;
        shown += getIncValue(remaining);
        return true;
    }

    /// <summary>The counter step for what remains, with its sign.</summary>
    public static int getIncValue(int value)
    {
        var size = Math.Abs((long)value);
        var step = size switch
        {
            > 10000 => 10000,
            > 5000 => 5000,
            > 1000 => 1000,
            > 100 => 50,
            > 10 => 5,
            > 5 => 2,
            > 0 => 1,
            _ => 0,
        };
        return value < 0 ? -step : step;
    }

    /// <summary>The bar fills once per level gained at 3 a second, the level-up plays once, then it rises to the new progress at 1 a second.</summary>
    public void stepLevelBar(float dt)
    {
        if (!levelBar) return;
        if (fillLevel < newLevel)
        {
            if (preFillImage) preFillImage!.FillAmount = 1f;
            levelBar!.FillAmount = Math.Min(levelBar.FillAmount + 3f * dt, 1f);
            if (levelBar.FillAmount >= 1f)
            {
                fillLevel++;
                levelBar.FillAmount = 0f;
            }
            setContinue(false);
            return;
        }
        if (newLevel > 0 && !isNewLevelApplied)
        {
            isNewLevelApplied = true;
            set(rankText, (currentLevel + newLevel).ToString(CultureInfo.InvariantCulture));
            showRank(currentLevel + newLevel);
            play("levelUpAnim");
            if (audioSource && levelUpSound is not null) audioSource!.PlayOneShot(levelUpSound);
        }
        if (preFillImage) preFillImage!.FillAmount = newLevelProc;
        var bar = levelBar!.FillAmount;
        levelBar.FillAmount = Math.Abs(newLevelProc - bar) <= dt ? newLevelProc : bar + Math.Sign(newLevelProc - bar) * dt;
        if (levelBar.FillAmount == newLevelProc) setContinue(true);
    }

    private void setContinue(bool on)
    {
        if (continueButtonCG is null) return;
        continueButtonCG.Alpha = on ? 1f : 0f;
        continueButtonCG.Interactable = on;
        continueButtonCG.BlocksRaycasts = on;
    }

    /// <summary>The continue button of the results: the bonus offer, or the way on.</summary>
    public void continueClick()
    {
        if (continueButtonCG is { Interactable: false }) return;
        showWatchEarnPanel();
    }

    // ---- Team lists -----------------------------------------------------------------------------

    public void showTeamStats(bool isShow)
    {
        teamStatsPanel?.SetActive(isShow);
        if (isShow) prepareTeamList();
    }

    public void showTeamStatsDelayed()
    {
        teamStatsPanel?.SetActive(true);
        prepareTeamList();
        playerTab?.SetActive(false);
        teamTab?.SetActive(true);
    }

    public void prepareTeamList()
    {
        if (isListPrepared) return;
        isListPrepared = true;
        ScoreBoardPanelControl.fillTeamLists(friendRows, enemyRows);
    }

    // ---- Texts ----------------------------------------------------------------------------------

    /// <summary>"{0:#,#}": a zero shows as an empty text.</summary>
    public static string amount(int value) => value.ToString("#,#", CultureInfo.InvariantCulture);

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>A percentage written the way the player's language writes it ("50%", "%50").</summary>
    public static string percent(float value)
    {
        var pattern = MultiLangManager.getMultiStr("PERCENT") is { Length: > 0 } p && p.Contains("{0}", StringComparison.Ordinal) ? p : "{0}%";
        return format(pattern, value.ToString(CultureInfo.InvariantCulture));
    }

    private static string format(string pattern, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, value);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }

    private static void set(Text? t, string value)
    {
        if (t) t!.Value = value;
    }

    /// <summary>
    /// The capture line only in an assault (a kills match has no base); without it the victory bonus moves
    /// up into its place, so the column has no gap.
    /// </summary>
    private void showCaptureLine(bool assault)
    {
        if (captureText?.Transform.Parent is not { } line || victoryBonusText?.Transform.Parent is not { } bonus) return;
        if (line.GameObject.ActiveSelf == assault) return;
        line.GameObject.SetActive(assault);
        if (line.GameObject.GetComponent<RectTransform>() is not { } from || bonus.GameObject.GetComponent<RectTransform>() is not { } to) return;
        // The two lines trade places: the bonus sits where the capture was while the capture is hidden.
        (from.AnchoredPosition, to.AnchoredPosition) = (to.AnchoredPosition, from.AnchoredPosition);
    }
}
