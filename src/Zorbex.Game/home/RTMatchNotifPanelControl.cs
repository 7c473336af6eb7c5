/*
 * Shows an offer to join another player's room and takes it down on a refusal, a run-out countdown
 * or a null room. While enabled it listens to MultiConnManager's static event; each offer passes
 * mayOpen and then fills in the flag, the name and the room to join. Update drives two timers:
 * delay runs while the content is active, nextDisplayDelay only while it is hidden. close starts
 * the animation and disableContent hides the content later, so the alert still counts as shown in
 * between. Each outcome is logged through send.
 */
using System.Globalization;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Home;

/// <summary>
/// The home's alert that another player has just opened a room at this player's level: his flag and
/// name and a join button counting down. Joining enters that very room through match-making.
/// </summary>
public sealed class RTMatchNotifPanelControl : Behaviour
{
    public const float CloseSeconds = 0.5f;

    public GameObject? content;
    public Text? joinText;
    public Text? playerNameText;
    public Image? flagImg;
    public Animator? anim;

    /// <summary>
    /// Seconds left on the open alert. open reloads it from the metadata, or with 5 when there is
    /// none.
    /// </summary>
    public float delay = 5f;
    /// <summary>
    /// Seconds that must pass with the alert hidden before the next offer may open it; it keeps
    /// falling below zero, which also means ready.
    /// </summary>
    public float nextDisplayDelay;
    public string sTxt = "s";
    public string joinTxt = "JOIN {0}";
    public string roomName = "";
    public bool canSendTimeoutEvent;
    public bool isInCloseState;

    /// <summary>The name shown, for the analytics.</summary>
    public string shownName = "";

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        // An empty translation keeps the built-in text, so joinTxt falls back to a pattern with
        // its {0} place.
        var s = MultiLangManager.getMultiStr("s");
        if (s.Length > 0) sTxt = s;
        var join = MultiLangManager.getMultiStr("JOIN");
        if (join.Length > 0) joinTxt = join;
    }

    protected override void OnEnable() => MultiConnManager.OnFindAvailRoomToMatch += OnFindAvailRoomToMatch;

    protected override void OnDisable() => MultiConnManager.OnFindAvailRoomToMatch -= OnFindAvailRoomToMatch;

    /// <summary>The flag index and name a room's "n" carries: "flag|name"; -1 and empty without it.</summary>
    public static (int flag, string name) parseRoomName(RoomListEntry room) =>
        parseRoomName(room.Properties.TryGetValue(RoomPropertyKeys.Name, out var n) ? n as string : null);

    /// <summary>
    /// "12|Ann" gives (12, "Ann") and "x|Ann" gives (-1, "Ann"), while "Ann" alone gives (-1, "").
    /// Text after a second bar is dropped.
    /// </summary>
    public static (int flag, string name) parseRoomName(string? n)
    {
        var parts = (n ?? "").Split('|');
        if (n is null || parts.Length < 2) return (-1, "");
        return (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var flag) ? flag : -1, parts[1]);
    }

    /// <summary>Whether an offer may open the alert now.</summary>
    public bool mayOpen()
    {
        var meta = MetaDataManager.instance;
        var usr = UsrDbManager.instance?.usrTable;
        return meta is { RtAlertActive: true } && nextDisplayDelay <= 0f
            && (GLUtils.instance?.gamePrefs.onlineMatchNotif ?? true)
            && usr is { totalPlayCount: > 3 };
    }

    public void OnFindAvailRoomToMatch(RoomListEntry? room)
    {
        if (room is null)
        {
            // A null room means there is nothing left to join, so an open alert goes away.
            close();
            return;
        }
        if (!mayOpen()) return;
        var (flag, name) = parseRoomName(room);
        // The player's own room is not offered back to him.
        if (name == UsrDbManager.instance?.usrTable.userName) return;
        if (flagImg) flagImg!.Sprite = MainMenuManager.flagSprite(flag);
        if (playerNameText) playerNameText!.Value = name;
        shownName = name;
        roomName = room.Name;
        // If the alert is already up, the lines above have swapped in the newer room but open
        // returns early, so the countdown goes on without a restart.
        open();
    }

    public bool isShown => content is { ActiveSelf: true };

    private void open()
    {
        if (isShown) return;
        delay = MetaDataManager.instance?.rtAlertDisplayDuration ?? 5;
        content?.SetActive(true);
        isInCloseState = false;
        anim?.Play("RtAlertOpen");
    }

    public void close()
    {
        // Update calls close on every frame after the countdown ends; this guard keeps the hiding
        // from being scheduled again and the pause from being reloaded.
        if (!content || !content!.ActiveSelf || isInCloseState) return;
        if (MultiConnManager.instance is { } conn) conn.lastFoundRoomName = "";
        isInCloseState = true;
        anim?.Play("RtAlertClose");
        // The content stays active for CloseSeconds so that the closing animation can be seen.
        Invoke(nameof(disableContent), CloseSeconds);
        nextDisplayDelay = MetaDataManager.instance?.nextRtAlertMinDuration ?? 0;
    }

    public void disableContent() => content?.SetActive(false);

    protected override void Update()
    {
        if (!isShown)
        {
            nextDisplayDelay -= Time.DeltaTime;
            return;
        }
        delay -= Time.DeltaTime;
        writeJoin();
        if (delay > 0f)
        {
            // Armed while time is left and cleared on the first frame without any, so the
            // remaining frames of the closing animation log no second timeout.
            canSendTimeoutEvent = true;
            return;
        }
        close();
        if (canSendTimeoutEvent)
        {
            canSendTimeoutEvent = false;
            send("timeout");
        }
    }

    private void writeJoin()
    {
        if (!joinText) return;
        // Adding 1 before rounding down shows the second in progress: 4.2 left reads 5 and 0.3
        // reads 1. The lower bound keeps negative numbers out while closing.
        var seconds = (int)MathF.Floor(MathF.Max(delay + 1f, 0f));
        joinText!.Value = joinTxt.Replace("{0}", seconds.ToString(CultureInfo.InvariantCulture) + sTxt, StringComparison.Ordinal);
    }

    public void closeButtonClick()
    {
        close();
        send("cancel");
    }

    public void JoinButtonClick()
    {
        if (!MainMenuManager.hasRobotForBattle(UsrDbManager.instance))
        {
            // Without a robot fit for battle the join counts as a cancel.
            closeButtonClick();
            return;
        }
        if (MultiConnManager.instance is { } conn) conn.lastFoundRoomName = "";
        // Set before the scene loads, as a static field that outlives this scene.
        MakeMatchSceneControl.roomNameToJoin = roomName;
        if (SceneManager.IsRegistered(MainMenuManager.matchSceneName)) SceneManager.LoadScene(MainMenuManager.matchSceneName);
        send("accept");
    }

    /// <summary>
    /// Without a connection manager the level is logged as -1 and the region as empty.
    /// </summary>
    private void send(string state)
    {
        var level = MultiConnManager.instance?.GetmatchingLevel() ?? -1;
        LogEventHelper.LogEvent("battle_invite", new Dictionary<string, object>
        {
            ["state"] = state,
            ["username"] = shownName,
            ["level"] = level,
            ["region"] = MultiConnManager.instance?.client.CurrentRegion ?? "",
        });
    }
}
