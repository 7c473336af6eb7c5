using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Clans;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Leagues;

/// <summary>
/// "getProfile": another player's public profile, by the id in the payload (public data, asked by any
/// signed-in player): the statistics, robots and guns of their last submitted profile, their league and
/// partner mark from the back end, their clan's id, tag and emblem ("-" and empty without one), and the
/// trophies of their week results. Never the push token, the attribution or advertising ids or "anc"
/// (the stored profile holds none of them). A player with no stored profile, or one barred or banned,
/// is "userProfile undefined".
/// </summary>
public sealed class GetProfileFunction : ICloudFunction
{
    public const string Undefined = "userProfile undefined";

    private static readonly string[] Statistics = ["level", "totalPlayCount", "totalWinCount", "totalKillCount", "maxDamageCount", "maxKillCount", "dieCount"];

    private readonly WeekClock _clock;
    private readonly WeekRoll _roll;
    private readonly LeagueStore _leagues;
    private readonly ProfileStore _profiles;
    private readonly ClanService _clans;

    public GetProfileFunction(WeekClock clock, WeekRoll roll, LeagueStore leagues, ProfileStore profiles, ClanService clans)
    {
        _clans = clans;
        _clock = clock;
        _roll = roll;
        _leagues = leagues;
        _profiles = profiles;
    }

    public string Name => "getProfile";

    public int MaxPayloadBytes => 512;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        if (LeaguePayload.Text(call, "uid", SubmitScoreFunction.MaxIdLength) is not { Length: > 0 } uid)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"uid\" must name a player, a text of 1 to {SubmitScoreFunction.MaxIdLength} characters.");
        }
        if (await _leagues.AccessAsync(uid, cancellationToken).ConfigureAwait(false) is not (0, var partner)
            || await _profiles.PublicAsync(uid, cancellationToken).ConfigureAwait(false) is not { } profile)
        {
            return FunctionResult.Text(Undefined);
        }

        await _roll.EnsureRolledAsync(cancellationToken).ConfigureAwait(false);
        var league = (await _leagues.PlaceOfAsync(uid, _clock.CurrentWeek, cancellationToken).ConfigureAwait(false))?.LeagueId
            ?? (await _leagues.LatestResultAsync(uid, cancellationToken).ConfigureAwait(false))?.NewLeagueId
            ?? 0;

        var reply = new JsonObject();
        foreach (var key in Statistics)
        {
            reply[key] = profile[key]?.DeepClone() ?? 0;
        }
        reply["isPartner"] = partner == 1 ? "1" : "0";
        reply["leagueId"] = league;
        var (clanId, clanTag, clanEmblem) = await _clans.ProfileClanAsync(uid, cancellationToken).ConfigureAwait(false);
        reply["clanId"] = clanId;
        reply["clanTag"] = clanTag;
        reply["clanEmblem"] = clanEmblem;

        var cups = Cups(await _leagues.AllResultsAsync(uid, cancellationToken).ConfigureAwait(false));
        string[] cupKeys = ["cupsL3", "cupsL2", "cupsL1", "cupsT3", "cupsT2", "cupsT1"];
        var points = 0L;
        for (var i = 0; i < cupKeys.Length; i++)
        {
            reply[cupKeys[i]] = cups[i];
            points += cups[i] * (i + 1L);
        }
        reply["totalCupPoints"] = points;
        reply["guns"] = profile["guns"]?.DeepClone() ?? new JsonArray();
        reply["robots"] = profile["robots"]?.DeepClone() ?? new JsonArray();
        return FunctionResult.Map(reply);
    }

    /// <summary>
    /// Trophies in the profile's order: league bands 3, 2, 1, then tournament bands 3, 2, 1 — how many
    /// weeks ended in each. A trophy is worth its place in that order (1 to 6) toward the total.
    /// </summary>
    internal static int[] Cups(IEnumerable<WeekResult> results)
    {
        var cups = new int[6];
        foreach (var r in results)
        {
            if (r.LeagueBand is >= 1 and <= 3)
            {
                cups[3 - r.LeagueBand]++;
            }
            if (r.TournamentBand is >= 1 and <= 3)
            {
                cups[6 - r.TournamentBand]++;
            }
        }
        return cups;
    }
}
