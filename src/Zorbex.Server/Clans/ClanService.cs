using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;
using Zorbex.Server.Leagues;
using Zorbex.Server.Profiles;
using Zorbex.Server.Store;

namespace Zorbex.Server.Clans;

/// <summary>
/// The clan functions. The caller is always the token's account: a "uid" in a payload names whom a
/// call acts on, and where it can only be the caller it must be the caller (or left empty). Every right
/// is decided here from the stored roles, every body is written here from the stored records, and a
/// refusal says why.
/// </summary>
public sealed class ClanService
{
    public const int MinName = 5, MaxName = 24, MinTag = 3, MaxTag = 8, MinDescription = 10, MaxDescription = 300;
    public const int MaxChatText = 200, MaxLeaderText = 500, MaxInvited = 20, MaxLevel = 103, MaxLeague = 75, MaxFlag = 999;
    public const string Success = "SUCCESS", ClanFull = "CLAN_FULL", ClanClosed = "CLAN_CLOSED";
    internal const string Invitation = "INVT", Request = "RQST", LeaderMessage = "LMSG";
    private const int MaxId = 64;

    private readonly ClanStore _clans;

    public ClanService(ClanStore clans) => _clans = clans;

    public IEnumerable<ClanFunction> Functions() =>
    [
        new("getUserClan", 512, GetUserClanAsync),
        new("getClan", 512, GetClanAsync),
        new("searchClans", 1024, SearchClansAsync),
        new("createClan", 4096, CreateClanAsync),
        new("saveClan", 4096, SaveClanAsync),
        new("leaveUserFromClan", 512, LeaveAsync),
        new("changeUserClanRole", 512, ChangeRoleAsync),
        new("joinUserToClan", 512, JoinAsync),
        new("rejectClanRequest", 512, RejectAsync),
        new("clanInvite", 2048, InviteAsync),
        new("clanRequest", 2048, RequestAsync),
        new("clanInviteUsers", 8192, InviteUsersAsync),
        new("submitClanChatMessage", 2048, ChatAsync),
        new("submitClanLeaderMessage", 4096, LeaderMessageAsync),
        new("searchUsers", 1024, SearchUsersAsync),
    ];

    private static FunctionResult Invalid(string message) => FunctionResult.Fail(ErrorCodes.InvalidArgument, message);

    private static FunctionResult Denied(string message) => FunctionResult.Fail(ErrorCodes.PermissionDenied, message);

    private static FunctionResult NoClan(string clanId) => FunctionResult.Fail(ErrorCodes.NotFound, $"There is no clan \"{clanId}\".");

    private static readonly FunctionResult NotMember = Denied("The signed-in player is not a member of this clan.");

    private static string? Id(FunctionCall call, string key) => LeaguePayload.Text(call, key, MaxId) is { Length: > 0 } id ? id : null;

    /// <summary>The "uid" the call acts on: the caller when the payload leaves it empty.</summary>
    private static string? Target(FunctionCall call) => LeaguePayload.Text(call, "uid", MaxId) is { } uid ? (uid.Length == 0 ? call.PlayerId : uid) : null;

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    // -- Reading --------------------------------------------------------------------------------------

    /// <summary>"getUserClan" {"uid"}: the caller's clan with its members and chat, or {} when they are in none.</summary>
    public async Task<FunctionResult> GetUserClanAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "A clan is loaded") is { } refused)
        {
            return refused;
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = c.BeginRead();
        if (await _clans.MembershipAsync(c, t, call.PlayerId, ct).ConfigureAwait(false) is not { } membership
            || await _clans.ClanAsync(c, t, membership.ClanId, ct).ConfigureAwait(false) is not { } clan)
        {
            return FunctionResult.Map([]);
        }
        var map = await FullMapAsync(c, t, clan, ct).ConfigureAwait(false);
        var chat = new JsonArray();
        foreach (var (sender, message, ticks) in await _clans.ChatAsync(c, t, clan.Id, ct).ConfigureAwait(false))
        {
            chat.Add(new JsonObject { ["uid"] = sender, ["message"] = message, ["timeStr"] = Number(ticks) });
        }
        map["chatMessages"] = chat;
        return FunctionResult.Map(map);
    }

    /// <summary>"getClan" {"cid"}: any clan's profile with its members (no chat), or {} when there is none.</summary>
    public async Task<FunctionResult> GetClanAsync(FunctionCall call, CancellationToken ct)
    {
        if (Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"cid\" must name a clan, a text of 1 to {MaxId} characters.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = c.BeginRead();
        return await _clans.ClanAsync(c, t, clanId, ct).ConfigureAwait(false) is { } clan
            ? FunctionResult.Map(await FullMapAsync(c, t, clan, ct).ConfigureAwait(false))
            : FunctionResult.Map([]);
    }

    /// <summary>"searchClans" {"clanName", "flagId", "minLevel", "maxLevel", "maxLeague"}: clan maps without members.</summary>
    public async Task<FunctionResult> SearchClansAsync(FunctionCall call, CancellationToken ct)
    {
        var name = LeaguePayload.Text(call, "clanName", 64);
        var flag = Optional(call, "flagId", -1, MaxFlag, -1);
        var minLevel = Optional(call, "minLevel", 0, MaxLevel, 0);
        var maxLevel = Optional(call, "maxLevel", 0, MaxLevel, MaxLevel);
        var maxLeague = Optional(call, "maxLeague", 0, MaxLeague, MaxLeague);
        if (name is null || flag is null || minLevel is null || maxLevel is null || maxLeague is null)
        {
            return Invalid($"A clan search is \"clanName\" (at most 64 characters), \"flagId\" (-1 for any, else 0 to {MaxFlag}), \"minLevel\" and \"maxLevel\" (0 to {MaxLevel}) and \"maxLeague\" (0 to {MaxLeague}).");
        }
        var list = new JsonArray();
        foreach (var clan in await _clans.SearchAsync(NameRules.Fold(ClanText.Plain(name)), (int)flag, (int)minLevel, (int)maxLevel, (int)maxLeague, ct).ConfigureAwait(false))
        {
            list.Add(ClanMap(clan));
        }
        return FunctionResult.List(list);
    }

    private static long? Optional(FunctionCall call, string key, long min, long max, long fallback) =>
        string.IsNullOrEmpty(call.GetText(key)) ? fallback : LeaguePayload.Integer(call, key, min, max);

    /// <summary>"searchUsers" {"nickname", "flagId", "minLevel", "minLeague"}: players by name, with their level, league and trophies.</summary>
    public async Task<FunctionResult> SearchUsersAsync(FunctionCall call, CancellationToken ct)
    {
        var name = LeaguePayload.Text(call, "nickname", 64);
        var flag = Optional(call, "flagId", -1, MaxFlag, -1);
        var minLevel = Optional(call, "minLevel", 0, MaxLevel, 0);
        var minLeague = Optional(call, "minLeague", 0, MaxLeague, 0);
        if (name is null || flag is null || minLevel is null || minLeague is null)
        {
            return Invalid($"A player search is \"nickname\" (at most 64 characters), \"flagId\" (-1 for any, else 0 to {MaxFlag}), \"minLevel\" (0 to {MaxLevel}) and \"minLeague\" (0 to {MaxLeague}).");
        }
        var list = new JsonArray();
        foreach (var (p, cups) in await _clans.SearchPlayersAsync(NameRules.Fold(name), (int)flag, (int)minLevel, ct).ConfigureAwait(false))
        {
            if (p.LeagueId < minLeague)
            {
                continue;
            }
            list.Add(new JsonObject
            {
                ["uid"] = p.PlayerId,
                ["nickname"] = ClanText.Plain(p.Nickname),
                ["flagId"] = p.FlagId,
                ["leagueId"] = p.LeagueId,
                ["level"] = p.Level,
                ["totalCupPoints"] = cups,
            });
        }
        return FunctionResult.List(list);
    }

    private static JsonObject ClanMap(ClanRecord clan) => new()
    {
        ["clanId"] = clan.Id,
        ["clanName"] = clan.Name,
        ["clanTag"] = clan.Tag,
        ["clanDesc"] = clan.Description,
        ["emblem"] = clan.Emblem,
        ["clanType"] = (int)clan.Type,
        ["flagId"] = clan.FlagId,
        ["minLeague"] = clan.MinLeague,
        ["minLevel"] = clan.MinLevel,
        ["totalMembers"] = clan.TotalMembers,
        ["totalScore"] = clan.TotalScore,
        ["clanLevel"] = clan.Level,
    };

    private async Task<JsonObject> FullMapAsync(DbConnection c, DbTransaction t, ClanRecord clan, CancellationToken ct)
    {
        var map = ClanMap(clan);
        map["levelScore"] = clan.LevelScore;
        var users = new JsonArray();
        foreach (var m in await _clans.MembersAsync(c, t, clan.Id, ct).ConfigureAwait(false))
        {
            users.Add(new JsonObject
            {
                ["uid"] = m.PlayerId,
                ["nickname"] = ClanText.Plain(m.Nickname),
                ["level"] = m.Level,
                ["leagueId"] = m.LeagueId,
                ["flagId"] = m.FlagId,
                ["score"] = m.Score,
                ["lastMatch"] = m.LastMatch,
                ["status"] = 0,
                ["role"] = (int)m.Role,
            });
        }
        map["users"] = users;
        return map;
    }

    // -- Creating and editing -------------------------------------------------------------------------

    /// <summary>The clan fields of a "createClan" or "saveClan" payload, checked; the texts trimmed and made plain.</summary>
    private static (ClanRecord? Clan, string Problem) ReadClanFields(FunctionCall call, string id, bool nameRequired)
    {
        var problems = new List<string>();
        // Measured as stored: plain (bars gone, brackets replaced) and trimmed.
        var name = Plain(LeaguePayload.Text(call, "clanName", 256));
        if (name is null || (nameRequired || name.Length > 0) && (name.Length < MinName || name.Length > MaxName || NameRules.HasHiddenCharacters(name)))
        {
            problems.Add($"\"clanName\" is {MinName} to {MaxName} characters after trimming, without control or invisible characters.");
        }
        var tag = Plain(LeaguePayload.Text(call, "clanTag", 256));
        if (tag is null || tag.Length < MinTag || tag.Length > MaxTag || NameRules.HasHiddenCharacters(tag))
        {
            problems.Add($"\"clanTag\" is {MinTag} to {MaxTag} characters after trimming, without control or invisible characters.");
        }
        var desc = Plain(LeaguePayload.Text(call, "clanDesc", 4096));
        if (desc is null || desc.Length < MinDescription || desc.Length > MaxDescription)
        {
            problems.Add($"\"clanDesc\" is {MinDescription} to {MaxDescription} characters after trimming.");
        }
        var emblem = LeaguePayload.Text(call, "emblem", 5);
        if (emblem is not { Length: 5 } || !emblem.All(char.IsAsciiDigit))
        {
            problems.Add("\"emblem\" is five decimal digits.");
        }
        var type = LeaguePayload.Integer(call, "clanType", 1, 3);
        if (type is null)
        {
            problems.Add("\"clanType\" is 1 (open), 2 (invite only) or 3 (closed).");
        }
        var flag = LeaguePayload.Integer(call, "flagId", 0, MaxFlag);
        if (flag is null)
        {
            problems.Add($"\"flagId\" is 0 to {MaxFlag}.");
        }
        var league = LeaguePayload.Integer(call, "minLeague", 0, MaxLeague);
        if (league is null)
        {
            problems.Add($"\"minLeague\" is 0 to {MaxLeague}.");
        }
        var level = LeaguePayload.Integer(call, "minLevel", 0, MaxLevel);
        if (level is null)
        {
            problems.Add($"\"minLevel\" is 0 to {MaxLevel}.");
        }
        if (problems.Count > 0)
        {
            return (null, string.Join(" ", problems));
        }
        return (new ClanRecord(id, name!, tag!, desc!, emblem!, (ClanJoinType)type!.Value,
            (int)flag!.Value, (int)league!.Value, (int)level!.Value, 0, 0), "");
    }

    // The text fields cannot carry a colour tag or break a body's fields.
    private static string? Plain(string? text) => text is null ? null : ClanText.Plain(text.Trim()).Trim();

    private static string NewClanId() => RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 12);

    /// <summary>
    /// "createClan" {"uid", "clanName", "clanTag", "clanDesc", "emblem", "clanType", "flagId", "minLeague", "minLevel"}
    /// → {"clanId"}: the caller's new clan, with the caller its leader. Refused when the caller is in a
    /// clan or the name is taken. The price is the game's to charge on its record after this answer.
    /// </summary>
    public async Task<FunctionResult> CreateClanAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "A clan is created") is { } refused)
        {
            return refused;
        }
        var (clan, problem) = ReadClanFields(call, NewClanId(), nameRequired: true);
        if (clan is null)
        {
            return Invalid(problem);
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.MembershipAsync(c, t, call.PlayerId, ct).ConfigureAwait(false) is not null)
        {
            return Denied("The signed-in player is in a clan already; leave it before creating one.");
        }
        if (!await _clans.InsertClanAsync(c, t, clan, NameRules.Fold(clan.Name), ct).ConfigureAwait(false))
        {
            return FunctionResult.Fail(ErrorCodes.AlreadyExists, $"The clan name \"{clan.Name}\" is taken.");
        }
        await _clans.AddMemberAsync(c, t, clan.Id, call.PlayerId, ClanRole.Leader, ct).ConfigureAwait(false);
        await _clans.DropPendingOfAsync(c, t, call.PlayerId, ct).ConfigureAwait(false);
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["clanId"] = clan.Id });
    }

    /// <summary>
    /// "saveClan" {"cid", "clanTag", "clanDesc", "emblem", "clanType", "flagId", "minLeague", "minLevel", optional "clanName"}
    /// → {"clanId"}: the leader or a co-leader edits the clan; a new name is refused when taken.
    /// </summary>
    public async Task<FunctionResult> SaveClanAsync(FunctionCall call, CancellationToken ct)
    {
        if (Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"cid\" must name a clan, a text of 1 to {MaxId} characters.");
        }
        var (fields, problem) = ReadClanFields(call, clanId, nameRequired: false);
        if (fields is null)
        {
            return Invalid(problem);
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.ClanAsync(c, t, clanId, ct).ConfigureAwait(false) is not { } stored)
        {
            return NoClan(clanId);
        }
        if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } role || !ClanRights.IsOfficer(role))
        {
            return Denied("Only the clan's leader or a co-leader edits the clan.");
        }
        var renamed = fields.Name.Length > 0 ? fields : fields with { Name = stored.Name };
        var folded = fields.Name.Length > 0 ? NameRules.Fold(fields.Name) : await _clans.FoldedNameAsync(c, t, clanId, ct).ConfigureAwait(false);
        if (!await _clans.UpdateClanAsync(c, t, renamed, folded, ct).ConfigureAwait(false))
        {
            return FunctionResult.Fail(ErrorCodes.AlreadyExists, $"The clan name \"{fields.Name}\" is taken.");
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["clanId"] = clanId });
    }

    // -- Membership and roles -------------------------------------------------------------------------

    /// <summary>
    /// "leaveUserFromClan" {"uid", "cid"} → "SUCCESS": the caller leaves (a leader only when alone; the
    /// clan then goes), or removes another member: the leader anyone, a co-leader a member or wiser. The
    /// back end writes the "left" or "kicked" line into the clan's chat history itself.
    /// </summary>
    public async Task<FunctionResult> LeaveAsync(FunctionCall call, CancellationToken ct)
    {
        if (Target(call) is not { } target || Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"uid\" and \"cid\" are texts of at most {MaxId} characters; \"cid\" names the clan.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } actor)
        {
            return NotMember;
        }
        if (target == call.PlayerId)
        {
            var count = await _clans.MemberCountAsync(c, t, clanId, ct).ConfigureAwait(false);
            if (actor == ClanRole.Leader && count > 1)
            {
                return Denied("The leader leaves only when alone in the clan: make another member LEADER first.");
            }
            await _clans.RemoveMemberAsync(c, t, target, ct).ConfigureAwait(false);
            if (count == 1)
            {
                await _clans.DeleteClanAsync(c, t, clanId, ct).ConfigureAwait(false);
            }
            else
            {
                await SystemLineAsync(c, t, clanId, SystemEvent.Left, "", call.PlayerId, actor, ct).ConfigureAwait(false);
            }
        }
        else
        {
            if (await _clans.RoleInAsync(c, t, clanId, target, ct).ConfigureAwait(false) is not { } targetRole)
            {
                return FunctionResult.Fail(ErrorCodes.NotFound, $"\"{target}\" is not a member of this clan.");
            }
            if (!ClanRights.MayKick(actor, targetRole))
            {
                return Denied(actor == ClanRole.CoLeader
                    ? "A co-leader removes only members and wisers."
                    : "Only the leader or a co-leader removes members.");
            }
            var removed = (await _clans.FactsAsync(c, t, target, ct).ConfigureAwait(false))?.Nickname ?? "";
            await _clans.RemoveMemberAsync(c, t, target, ct).ConfigureAwait(false);
            await SystemLineAsync(c, t, clanId, SystemEvent.Kicked, removed, call.PlayerId, actor, ct).ConfigureAwait(false);
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        await _clans.ReportRemovedAsync(clanId, target).ConfigureAwait(false);
        return FunctionResult.Text(Success);
    }

    /// <summary>
    /// "changeUserClanRole" {"uid", "cid", "role"} → "SUCCESS". The leader gives any role; making another
    /// member LEADER hands the leadership over in one step, the old leader becoming CO_LEADER. A co-leader
    /// gives MEMBER or WISER to a member or wiser. Nobody changes their own role; asking for the role one
    /// has already (the game's second call after a hand-over) changes nothing and succeeds.
    /// </summary>
    public async Task<FunctionResult> ChangeRoleAsync(FunctionCall call, CancellationToken ct)
    {
        if (Target(call) is not { } target || Id(call, "cid") is not { } clanId || LeaguePayload.Integer(call, "role", 1, 4) is not { } roleNumber)
        {
            return Invalid("\"uid\" and \"cid\" name the member and the clan; \"role\" is 1 (MEMBER), 2 (LEADER), 3 (CO_LEADER) or 4 (WISER).");
        }
        var newRole = (ClanRole)roleNumber;
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } actor)
        {
            return NotMember;
        }
        if (await _clans.RoleInAsync(c, t, clanId, target, ct).ConfigureAwait(false) is not { } targetRole)
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, $"\"{target}\" is not a member of this clan.");
        }
        if (target == call.PlayerId)
        {
            return newRole == actor
                ? FunctionResult.Text(Success)
                : Denied("Nobody changes their own role; the leader hands over by making another member LEADER.");
        }
        if (!ClanRights.MayChangeRole(actor, targetRole, newRole))
        {
            return Denied(actor == ClanRole.CoLeader
                ? "A co-leader gives only MEMBER or WISER, and only to a member or wiser."
                : "Only the leader or a co-leader changes roles.");
        }
        if (newRole == ClanRole.Leader)
        {
            // One transaction: the old leader steps down and the new one steps up, or neither happens.
            await _clans.SetRoleAsync(c, t, call.PlayerId, ClanRole.CoLeader, ct).ConfigureAwait(false);
            _clans.Reach("hand-over");
        }
        await _clans.SetRoleAsync(c, t, target, newRole, ct).ConfigureAwait(false);
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Text(Success);
    }

    /// <summary>
    /// "joinUserToClan" {"uid", "cid"} → "SUCCESS", "CLAN_FULL" or "CLAN_CLOSED". The caller joins an
    /// open clan, or any clan that invited them; or a leader or co-leader takes in a player whose join
    /// request is pending. The joining player must meet the clan's minimum level and league on the back
    /// end's records and be in no clan; the 40 members are counted in the transaction that adds one. The
    /// back end writes the "joined" line into the clan's chat history itself.
    /// </summary>
    public async Task<FunctionResult> JoinAsync(FunctionCall call, CancellationToken ct)
    {
        if (Target(call) is not { } target || Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"uid\" and \"cid\" are texts of at most {MaxId} characters; \"cid\" names the clan.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.ClanAsync(c, t, clanId, ct).ConfigureAwait(false) is not { } clan)
        {
            return NoClan(clanId);
        }
        var self = target == call.PlayerId;
        if (self)
        {
            if (await _clans.MembershipAsync(c, t, target, ct).ConfigureAwait(false) is not null)
            {
                return Denied("The signed-in player is in a clan already; leave it first.");
            }
            if (clan.Type != ClanJoinType.Open && !await _clans.HasLetterAsync(c, t, Invitation, clanId, target, ct).ConfigureAwait(false))
            {
                return clan.Type == ClanJoinType.Closed
                    ? FunctionResult.Text(ClanClosed)
                    : Denied("This clan takes members by invitation or by an accepted join request.");
            }
        }
        else
        {
            if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } actor || !ClanRights.IsOfficer(actor))
            {
                return Denied("Only the clan's leader or a co-leader accepts a join request.");
            }
            if (!await _clans.HasLetterAsync(c, t, Request, clanId, target, ct).ConfigureAwait(false))
            {
                return FunctionResult.Fail(ErrorCodes.NotFound, $"\"{target}\" has no pending request to join this clan.");
            }
            if (await _clans.MembershipAsync(c, t, target, ct).ConfigureAwait(false) is not null)
            {
                // The request is spent: the player has found a clan since.
                await _clans.DropLetterAsync(c, t, Request, clanId, target, ct).ConfigureAwait(false);
                await t.CommitAsync(ct).ConfigureAwait(false);
                return Denied("That player is in a clan already.");
            }
        }
        if (await _clans.FactsAsync(c, t, target, ct).ConfigureAwait(false) is not { } player)
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, $"There is no player \"{target}\".");
        }
        if (Unmet(clan, player) is { } unmet)
        {
            return Denied(unmet);
        }
        if (await _clans.MemberCountAsync(c, t, clanId, ct).ConfigureAwait(false) >= ClanRights.Capacity)
        {
            return FunctionResult.Text(ClanFull);
        }
        await _clans.AddMemberAsync(c, t, clanId, target, ClanRole.Member, ct).ConfigureAwait(false);
        await _clans.DropPendingOfAsync(c, t, target, ct).ConfigureAwait(false);
        await _clans.AddChatAsync(c, t, clanId, target, ClanText.SystemLine(SystemEvent.Joined, "", player, ClanRole.Member), _clans.NowTicks, ct)
            .ConfigureAwait(false);
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Text(Success);
    }

    private async Task SystemLineAsync(DbConnection c, DbTransaction t, string clanId, SystemEvent kind, string otherName, string actorId, ClanRole actorRole,
        CancellationToken ct)
    {
        var actor = (await _clans.FactsAsync(c, t, actorId, ct).ConfigureAwait(false))!;
        await _clans.AddChatAsync(c, t, clanId, actorId, ClanText.SystemLine(kind, otherName, actor, actorRole), _clans.NowTicks, ct).ConfigureAwait(false);
    }

    /// <summary>Why the player may not join the clan on their level or league, or null when they may.</summary>
    private static string? Unmet(ClanRecord clan, PlayerFacts player)
    {
        if (player.Level < clan.MinLevel)
        {
            return string.Create(CultureInfo.InvariantCulture, $"The clan takes players from level {clan.MinLevel}; the player is level {player.Level}.");
        }
        if (player.LeagueId < clan.MinLeague)
        {
            return string.Create(CultureInfo.InvariantCulture, $"The clan takes players from league {clan.MinLeague}; the player is in league {player.LeagueId}.");
        }
        return null;
    }

    /// <summary>
    /// "rejectClanRequest" {"uid", "cid"} → "SUCCESS": the caller turns down clan cid's invitation (uid the
    /// caller), or a leader or co-leader of cid turns down player uid's join request.
    /// </summary>
    public async Task<FunctionResult> RejectAsync(FunctionCall call, CancellationToken ct)
    {
        if (Target(call) is not { } target || Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"uid\" and \"cid\" are texts of at most {MaxId} characters; \"cid\" names the clan.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (target == call.PlayerId)
        {
            if (!await _clans.DropLetterAsync(c, t, Invitation, clanId, target, ct).ConfigureAwait(false))
            {
                return FunctionResult.Fail(ErrorCodes.NotFound, "There is no pending invitation of this clan for the signed-in player.");
            }
        }
        else
        {
            if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } actor || !ClanRights.IsOfficer(actor))
            {
                return Denied("Only the clan's leader or a co-leader turns down a join request.");
            }
            if (!await _clans.DropLetterAsync(c, t, Request, clanId, target, ct).ConfigureAwait(false))
            {
                return FunctionResult.Fail(ErrorCodes.NotFound, $"\"{target}\" has no pending request to join this clan.");
            }
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Text(Success);
    }

    // -- Letters and chat -----------------------------------------------------------------------------

    /// <summary>
    /// "clanInvite" {"cid", "uid", "message", "timeStr"} → "SUCCESS": the leader, a co-leader or a wiser
    /// invites player uid. The invitation body is written here from the clan's record; the payload's
    /// "message" is not used.
    /// </summary>
    public async Task<FunctionResult> InviteAsync(FunctionCall call, CancellationToken ct)
    {
        if (Id(call, "uid") is not { } target || Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"uid\" names the invited player and \"cid\" the clan, texts of 1 to {MaxId} characters.");
        }
        return await InviteAllAsync(call, clanId, [target], single: true, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// "clanInviteUsers" {"cid", "message", "timeStr", "uidListJSON"} → {"invited"}: the same invitation to
    /// each listed player (a JSON array of at most 20 ids); those who are unknown, the caller or members
    /// already are passed over.
    /// </summary>
    public async Task<FunctionResult> InviteUsersAsync(FunctionCall call, CancellationToken ct)
    {
        if (Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"cid\" must name a clan, a text of 1 to {MaxId} characters.");
        }
        var ids = new List<string>();
        try
        {
            if (JsonNode.Parse(LeaguePayload.Text(call, "uidListJSON", 4096) ?? "") is not JsonArray array || array.Count > MaxInvited)
            {
                throw new JsonException();
            }
            foreach (var node in array)
            {
                if (node is not JsonValue v || !v.TryGetValue<string>(out var id) || id.Length is 0 or > MaxId)
                {
                    throw new JsonException();
                }
                ids.Add(id);
            }
        }
        catch (JsonException)
        {
            return Invalid($"\"uidListJSON\" must be a JSON array of at most {MaxInvited} player ids.");
        }
        return await InviteAllAsync(call, clanId, ids.Distinct(StringComparer.Ordinal).ToList(), single: false, ct).ConfigureAwait(false);
    }

    private async Task<FunctionResult> InviteAllAsync(FunctionCall call, string clanId, List<string> targets, bool single, CancellationToken ct)
    {
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.ClanAsync(c, t, clanId, ct).ConfigureAwait(false) is not { } clan)
        {
            return NoClan(clanId);
        }
        if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } actor || !ClanRights.MayInvite(actor))
        {
            return Denied("Only the clan's leader, a co-leader or a wiser invites players.");
        }
        var body = ClanText.InvitationBody(clan.Name, clan.Level, clan.FlagId);
        var invited = 0;
        foreach (var target in targets)
        {
            FunctionResult? refusal = null;
            if (target == call.PlayerId)
            {
                refusal = Invalid("Nobody invites themselves.");
            }
            else if (await _clans.FactsAsync(c, t, target, ct).ConfigureAwait(false) is null)
            {
                refusal = FunctionResult.Fail(ErrorCodes.NotFound, $"There is no player \"{target}\".");
            }
            else if (await _clans.RoleInAsync(c, t, clanId, target, ct).ConfigureAwait(false) is not null)
            {
                refusal = Invalid("That player is a member of the clan already.");
            }
            if (refusal is not null)
            {
                if (single)
                {
                    return refusal;
                }
                continue;
            }
            await _clans.PutLetterAsync(c, t, Invitation, clanId, target, call.PlayerId, body, ct).ConfigureAwait(false);
            invited++;
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        return single ? FunctionResult.Text(Success) : FunctionResult.Map(new JsonObject { ["invited"] = invited });
    }

    /// <summary>
    /// "clanRequest" {"cid", "uid", "message", "timeStr"} → "SUCCESS": the caller (uid the caller or empty)
    /// asks to join an invite-only clan. The request body is written here from the caller's records.
    /// </summary>
    public async Task<FunctionResult> RequestAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "A join request is sent") is { } refused)
        {
            return refused;
        }
        if (Id(call, "cid") is not { } clanId)
        {
            return Invalid($"\"cid\" must name a clan, a text of 1 to {MaxId} characters.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.ClanAsync(c, t, clanId, ct).ConfigureAwait(false) is not { } clan)
        {
            return NoClan(clanId);
        }
        if (await _clans.MembershipAsync(c, t, call.PlayerId, ct).ConfigureAwait(false) is not null)
        {
            return Denied("The signed-in player is in a clan already; leave it first.");
        }
        if (clan.Type != ClanJoinType.InviteOnly)
        {
            return Denied(clan.Type == ClanJoinType.Open ? "This clan is open: join it directly." : "This clan is closed and takes no join requests.");
        }
        var me = (await _clans.FactsAsync(c, t, call.PlayerId, ct).ConfigureAwait(false))!;
        if (Unmet(clan, me) is { } unmet)
        {
            return Denied(unmet);
        }
        await _clans.PutLetterAsync(c, t, Request, clanId, call.PlayerId, call.PlayerId, ClanText.RequestBody(me.Nickname, me.Level, me.FlagId), ct)
            .ConfigureAwait(false);
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Text(Success);
    }

    /// <summary>
    /// "submitClanChatMessage" {"uid", "cid", "message", "timeStr"} → {"uid", "message", "timeStr"}: a member
    /// stores a chat line. Only the line's text (its first field) is the caller's; the name, level, flag and
    /// role after it and the time are the back end's. The reply is the line as stored.
    /// </summary>
    public async Task<FunctionResult> ChatAsync(FunctionCall call, CancellationToken ct)
    {
        if (LeaguePayload.OtherPlayer(call, "A chat line is sent") is { } refused)
        {
            return refused;
        }
        if (Id(call, "cid") is not { } clanId || LeaguePayload.Text(call, "message", 1024) is not { } line)
        {
            return Invalid("\"cid\" names the clan and \"message\" is the chat line, at most 1024 characters.");
        }
        var text = ClanText.Plain(ClanText.ChatText(line).Trim()).Trim();
        if (text.Length is 0 or > MaxChatText)
        {
            return Invalid($"A chat line's text is 1 to {MaxChatText} characters.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } role)
        {
            return NotMember;
        }
        var me = (await _clans.FactsAsync(c, t, call.PlayerId, ct).ConfigureAwait(false))!;
        var stored = ClanText.ChatLine(text, me.Nickname, me.Level, me.FlagId, role);
        var ticks = _clans.NowTicks;
        await _clans.AddChatAsync(c, t, clanId, call.PlayerId, stored, ticks, ct).ConfigureAwait(false);
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["uid"] = call.PlayerId, ["message"] = stored, ["timeStr"] = Number(ticks) });
    }

    /// <summary>
    /// "submitClanLeaderMessage" {"cid", "message", "timeStr"} → {"delivered"}: the leader or a co-leader
    /// writes to every member's inbox. The body's sender field is the caller, whoever the payload names.
    /// </summary>
    public async Task<FunctionResult> LeaderMessageAsync(FunctionCall call, CancellationToken ct)
    {
        if (Id(call, "cid") is not { } clanId || LeaguePayload.Text(call, "message", 2048) is not { } body)
        {
            return Invalid("\"cid\" names the clan and \"message\" is the leader message, at most 2048 characters.");
        }
        var text = ClanText.Plain(ClanText.LeaderText(body).Trim()).Trim();
        if (text.Length is 0 or > MaxLeaderText)
        {
            return Invalid($"A leader message's text is 1 to {MaxLeaderText} characters.");
        }
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        await using var t = ClanStore.BeginWrite(c);
        if (await _clans.RoleInAsync(c, t, clanId, call.PlayerId, ct).ConfigureAwait(false) is not { } role)
        {
            return NotMember;
        }
        if (!ClanRights.IsOfficer(role))
        {
            return Denied("Only the clan's leader or a co-leader writes the leader message.");
        }
        var stamped = ClanText.LeaderBody(call.PlayerId, text);
        var members = await _clans.MembersAsync(c, t, clanId, ct).ConfigureAwait(false);
        foreach (var m in members)
        {
            await _clans.PutLetterAsync(c, t, LeaderMessage, clanId, m.PlayerId, call.PlayerId, stamped, ct).ConfigureAwait(false);
        }
        await t.CommitAsync(ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["delivered"] = members.Count, ["message"] = stamped });
    }

    /// <summary>The clan fields "getProfile" shows of a player: id, tag and emblem; "-" and empty texts for none.</summary>
    public async Task<(string ClanId, string Tag, string Emblem)> ProfileClanAsync(string playerId, CancellationToken ct)
    {
        await using var c = await _clans.OpenAsync(ct).ConfigureAwait(false);
        if (await _clans.MembershipAsync(c, null, playerId, ct).ConfigureAwait(false) is { } m
            && await _clans.ClanAsync(c, null, m.ClanId, ct).ConfigureAwait(false) is { } clan)
        {
            return (clan.Id, clan.Tag, clan.Emblem);
        }
        return ("-", "", "");
    }
}
