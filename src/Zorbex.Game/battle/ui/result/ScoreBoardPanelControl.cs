/*
 * Fills two fixed sets of rows with the match's participants, split by whether they share the
 * local player's team and ranked by damage. Enabling the panel subscribes it to room changes and
 * draws it at once; each later change runs the same full rebuild through prepareTeamList. The
 * figures come from the session's room properties by participant id, and the rows hold only
 * display values. Capture columns are then switched to suit the game mode.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using SessionPlayer = Zorbex.Game.Match.SessionPlayerManager.SessionPlayer;

namespace Zorbex.Game.Battle.Ui.Result;

/// <summary>The in-battle score board: the own team and the other team, by damage, rebuilt on every room change.</summary>
public sealed class ScoreBoardPanelControl : Behaviour
{
    public const int MissingFlag = 247;

    public TeamRowControl[] friendRows = [];
    public TeamRowControl[] enemyRows = [];

    /// <summary>The capture columns' headings: a base is captured only in an assault, so a kills match shows none.</summary>
    public List<GameObject> captureHeaders = new();

    /// <summary>Largest "d_" first; equal damage by participant id.</summary>
    public sealed class CreditBasedComparer : IComparer<SessionPlayer>
    {
        /// <summary>
        /// A negative result puts a first: with damage 300 against 120, 120.CompareTo(300) is
        /// negative, so the 300 leads. Nulls go last. List.Sort is not stable, so the id tie-break
        /// keeps equal players from swapping rows between rebuilds.
        /// </summary>
        public int Compare(SessionPlayer? a, SessionPlayer? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return 1;
            if (b is null) return -1;
            var byDamage = b.damageCountForSort.CompareTo(a.damageCountForSort);
            return byDamage != 0 ? byDamage : a.id.CompareTo(b.id);
        }
    }

    protected override void OnEnable()
    {
        SessionManager.onRoomPropertiesChanged += OnRoomPropertiesUpdate;
        prepareTeamList();
    }

    /// <summary>
    /// The event is static, so a handler left attached would keep this panel referenced and
    /// rebuilding while disabled.
    /// </summary>
    protected override void OnDisable() => SessionManager.onRoomPropertiesChanged -= OnRoomPropertiesUpdate;

    public void OnRoomPropertiesUpdate() => prepareTeamList();

    public void prepareTeamList()
    {
        // Until the own team is known the split has nothing to compare with, so the rows stay as
        // they were.
        if (SessionPlayerManager.instance?.myPlayer?.teamId is null) return;
        fillTeamLists(friendRows, enemyRows);
        var assault = SessionManager.instance?.gameMode == GameMode.ASSAULT;
        foreach (var h in captureHeaders)
            if (h.ActiveSelf != assault) h.SetActive(assault);
        foreach (var row in friendRows.Concat(enemyRows))
            if (row.attackText is { } cap && cap.GameObject.ActiveSelf != assault) cap.GameObject.SetActive(assault);
    }

    /// <summary>Both columns from the session's participants, sorted by damage; rows left over are blanked.</summary>
    public static void fillTeamLists(TeamRowControl[] friendRows, TeamRowControl[] enemyRows)
    {
        var players = SessionPlayerManager.instance;
        var session = SessionManager.instance;
        var me = players?.myPlayer;
        var friends = new List<SessionPlayer>();
        var enemies = new List<SessionPlayer>();
        if (players is not null)
        {
            foreach (var p in players.sessionPlayers)
            {
                // Stored before sorting, so the comparer and the printed damage use the same
                // number; without a session it is 0.
                p.damageCountForSort = session?.roomStat(RoomPropertyKeys.DamagePrefix, p.id) ?? 0;
                (p.teamId == me?.teamId ? friends : enemies).Add(p);
            }
        }
        friends.Sort(new CreditBasedComparer());
        enemies.Sort(new CreditBasedComparer());
        fill(friendRows, friends, me, session, players);
        fill(enemyRows, enemies, me, session, players);
    }

    private static void fill(TeamRowControl[] rows, List<SessionPlayer> list, SessionPlayer? me, SessionManager? session, SessionPlayerManager? players)
    {
        // Both loops share i: three players in five rows fill rows 0 to 2 and blank 3 and 4.
        // Players beyond the last row are not shown, which after sorting are those with the least
        // damage.
        var i = 0;
        for (; i < rows.Length && i < list.Count; i++)
        {
            var p = list[i];
            // The replaced index serves both as the row's flag id and for the sprite lookup, so
            // the two agree.
            var flag = p.flagIndex < 0 ? MissingFlag : p.flagIndex;
            int stat(string prefix) => session?.roomStat(prefix, p.id) ?? 0;
            rows[i].setValues(p.uid ?? "", p.level, flag, players?.getFlagSprite(flag),
                p == me ? (MultiLangManager.getMultiStr("ME") is { Length: > 0 } mine ? mine : "ME") : p.name,
                p.damageCountForSort.ToString(CultureInfo.InvariantCulture),
                stat(RoomPropertyKeys.KillPrefix).ToString(CultureInfo.InvariantCulture),
                stat(RoomPropertyKeys.KillAssistPrefix).ToString(CultureInfo.InvariantCulture),
                string.Format(CultureInfo.InvariantCulture, "{0:0.0}s", session?.roomCaptureTime(p.id) ?? 0f),
                stat(RoomPropertyKeys.DiePrefix).ToString(CultureInfo.InvariantCulture),
                p.isPartner);
        }
        for (; i < rows.Length; i++) rows[i].fillEmpty();
    }
}
