namespace Zorbex.Game.Social;

// The plain records the clan, chat and inbox screens work on, as the back end's replies fill them.
public sealed partial class ClanDataManager
{
    /// <summary>The numbers are the ones the back end sends and takes; no role is 0.</summary>
    public enum CLAN_ROLE
    {
        LEADER = 2,
        CO_LEADER = 3,
        WISER = 4,
        MEMBER = 1,
    }

    public enum ClanJoinType
    {
        OPEN = 1,
        INVITEONLY = 2,
        CLOSED = 3,
    }

    /// <summary>The kinds of inbox entry; <see cref="inboxCode"/> gives each one's code on the wire.</summary>
    public enum InboxMessageType
    {
        LEADER_MSG = 0,
        REQUEST = 1,
        INVITE = 2,
        SYS_MESSAGE = 3,
        FRIEND_INVITE_RQUEST = 4,
        FRIEND_INVITE_ACCEPT = 5,
        FRIEND_INVITE_REJECT = 6,
        FRIEND_UNFRIEND = 7,
    }

    public sealed class Clan
    {
        public string clanId = "";
        public string clanName = "";
        public string clanTag = "";
        public string clanDesc = "";
        public string emblem = "";
        public ClanJoinType clanType;
        public int flagId;
        public int minLeague;
        public int minLevel;
        public int clanLevel;
        public int levelScore;
        public int totalMembers;
        public int totalScore;

        /// <summary>In reply order; only for the player's own clan and a clan profile.</summary>
        public List<ClanMember>? members;

        /// <summary>The member whose role is LEADER (the last such in reply order), or none.</summary>
        public ClanMember? leader;

        /// <summary>The stored chat, oldest first; only for the player's own clan.</summary>
        public List<ChatMessage>? chatMessages;
    }

    public sealed class ClanMember
    {
        public string uid = "";
        public string nickname = "";
        public int level;
        public int leagueId;

        /// <summary>Below 0: no flag.</summary>
        public int flagId;
        public int score;

        /// <summary>Milliseconds since 1970 UTC of the last match; negative for none.</summary>
        public long lastMatch;
        public int status;
        public CLAN_ROLE role;
    }

    /// <summary>One row of a player search.</summary>
    public sealed class User
    {
        public string uid = "";
        public string nickname = "";
        public int level;
        public int leagueId;

        /// <summary>A reply's "no flag" is kept as the sheet's no-flag picture.</summary>
        public int flagId;
        public int totalCupPoints;
    }

    /// <summary>One stored clan chat line; <see cref="msgTime"/> in local time, <see cref="utcTicks"/> as the back end keeps it.</summary>
    public record struct ChatMessage(string uid, string message, DateTime msgTime)
    {
        public long utcTicks { get; init; }
    }

    /// <summary>One inbox entry; <see cref="msgTime"/> in local time.</summary>
    public record struct InboxMessage(string mid, string message, DateTime msgTime, InboxMessageType type, string uid, string cid);

    /// <summary>The uids of a clan-suggestion reply.</summary>
    public record struct GenericUidList(string[] uids);

    /// <summary>The fields of a clan chat line.</summary>
    public readonly record struct ChatLine(string text, string name, int level, int flagId, int role);
}
