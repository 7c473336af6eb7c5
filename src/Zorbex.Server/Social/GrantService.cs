using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Clans;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Social;

/// <summary>
/// The game's side of grants: list what is not yet applied, fetch one by the id a push carried, and
/// acknowledge what was applied. Fetching changes nothing, so a game stopped between fetching and
/// applying fetches the same grant again; the game applies each id once.
/// </summary>
public sealed class GrantService
{
    public const int MaxAcknowledged = 100;
    private readonly GrantStore _grants;

    public GrantService(GrantStore grants) => _grants = grants;

    public IEnumerable<ClanFunction> Functions() =>
    [
        new("getPendingGrants", 512, PendingAsync),
        new("redeemGrant", 512, RedeemAsync),
        new("acknowledgeGrants", 8192, AcknowledgeAsync),
    ];

    public static JsonObject GrantMap(GrantStore.Grant grant, bool withPairs = true)
    {
        var pairs = new JsonArray();
        if (withPairs)
        {
            foreach (var (key, value) in grant.Pairs)
            {
                pairs.Add(new JsonObject { ["key"] = key, ["value"] = value });
            }
        }
        return new JsonObject
        {
            ["grantId"] = grant.Id,
            ["source"] = grant.Source,
            ["state"] = grant.Acknowledged ? "ACKNOWLEDGED" : "PENDING",
            ["pairs"] = pairs,
        };
    }

    private async Task<FunctionResult> PendingAsync(FunctionCall call, CancellationToken ct)
    {
        var list = new JsonArray();
        foreach (var grant in await _grants.ListAsync(call.PlayerId, pendingOnly: true, ct).ConfigureAwait(false))
        {
            list.Add(GrantMap(grant));
        }
        return FunctionResult.List(list);
    }

    private async Task<FunctionResult> RedeemAsync(FunctionCall call, CancellationToken ct)
    {
        if (ParseId(call.GetText("grantId")) is not { } id)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, "\"grantId\" must be a grant's id.");
        }
        // Another player's grant answers as an unknown one: ids tell nothing about other players.
        return await _grants.FindAsync(call.PlayerId, id, ct).ConfigureAwait(false) is { } grant
            ? FunctionResult.Map(GrantMap(grant, withPairs: !grant.Acknowledged))
            : FunctionResult.Fail(ErrorCodes.NotFound, "There is no such grant for the signed-in player.");
    }

    private async Task<FunctionResult> AcknowledgeAsync(FunctionCall call, CancellationToken ct)
    {
        if (IdList(call, "grantIds", MaxAcknowledged) is not { } ids)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"grantIds\" must be a JSON array of at most {MaxAcknowledged} grant ids.");
        }
        var changed = await _grants.AcknowledgeAsync(call.PlayerId, ids, ct).ConfigureAwait(false);
        return FunctionResult.Map(new JsonObject { ["acknowledged"] = changed });
    }

    internal static long? ParseId(string? text) =>
        text is { Length: > 0 and <= 19 } && text.All(char.IsAsciiDigit) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    /// <summary>Ids from a JSON array (as a value or as its text) of id texts or numbers; null when it is anything else.</summary>
    internal static List<long>? IdList(FunctionCall call, string key, int max)
    {
        if (!call.Payload.TryGetPropertyValue(key, out var node) || node is null)
        {
            return null;
        }
        try
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var text))
            {
                node = JsonNode.Parse(text);
            }
        }
        catch (JsonException)
        {
            return null;
        }
        if (node is not JsonArray array || array.Count > max)
        {
            return null;
        }
        var ids = new List<long>();
        foreach (var item in array)
        {
            var raw = item is JsonValue iv && iv.TryGetValue<string>(out var s) ? s : item?.ToJsonString();
            if (ParseId(raw) is not { } id)
            {
                return null;
            }
            ids.Add(id);
        }
        return ids;
    }
}
