using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// Goods the back end gives this player (an operator's grant, a gift code's gift, a feedback reply's
/// goods) arrive as grants with an id; a push carries only the id. Each grant is fetched from the back
/// end, applied once by its id (the id is saved in the record together with the goods) and then
/// acknowledged. Every home start asks for the grants not yet acknowledged, so a game stopped between
/// fetching and applying applies them at the next start, and one stopped before acknowledging
/// applies nothing twice.
/// </summary>
public static class GrantRedeemer
{
    public const string PendingFunction = "getPendingGrants";
    public const string RedeemFunction = "redeemGrant";
    public const string AcknowledgeFunction = "acknowledgeGrants";
    public const string PushKey = "grantId";

    /// <summary>The record's applied grant ids are kept among the applied inbox answer ids under this mark.</summary>
    public const string AppliedMark = "grant:";

    /// <summary>Raised after a grant was applied (its id).</summary>
    public static event Action<string>? onGrantApplied;

    public static bool isApplied(UsrTable u, string grantId) => u.midList?.Contains(AppliedMark + grantId) ?? false;

    /// <summary>At the home start: every grant not yet acknowledged.</summary>
    public static void redeemPending()
    {
        NickNameControl.call(PendingFunction, new Dictionary<string, object?>(), result =>
        {
            if (result is not { IsSuccess: true, List: { } list })
            {
                CsDebug.LogWarning("[ZORBEX] GrantRedeemer-> the pending grants were not read: " + (result?.ErrorMessage ?? "no back end"));
                return;
            }
            var applied = false;
            foreach (var g in list) applied |= handle(g as IReadOnlyDictionary<string, object?>, null);
            if (applied) reloadInbox();
        });
    }

    /// <summary>A push named a grant: fetch it and apply it.</summary>
    public static void redeem(string grantId) => redeem(grantId, null);

    /// <summary>Fetches, applies and acknowledges one grant; <paramref name="done"/> hears whether it is applied and acknowledged.</summary>
    public static void redeem(string grantId, Action<bool>? done)
    {
        if (grantId.Length == 0)
        {
            done?.Invoke(false);
            return;
        }
        NickNameControl.call(RedeemFunction, new Dictionary<string, object?> { ["grantId"] = grantId }, result =>
        {
            if (result is not { IsSuccess: true, Map: { } map })
            {
                CsDebug.LogWarning("[ZORBEX] GrantRedeemer-> grant " + grantId + " was not redeemed: " + (result?.ErrorMessage ?? "no back end"));
                done?.Invoke(false);
                return;
            }
            if (handle(map, done)) reloadInbox();
        });
    }

    // The back end writes a letter with each gift: the inbox is read again, as for a back-end notice, once
    // for the grants applied together, so the chat button counts the letter before the player opens the inbox.
    private static void reloadInbox() => ClanDataManager.instance?.GetInbox();

    /// <summary>Applies and acknowledges one grant; true when it was applied now (not before).</summary>
    private static bool handle(IReadOnlyDictionary<string, object?>? grant, Action<bool>? done)
    {
        if (grant?.GetValueOrDefault("grantId") is not string { Length: > 0 } id || UsrDbManager.instance is not { } db)
        {
            done?.Invoke(false);
            return false;
        }
        if (grant.GetValueOrDefault("state") as string == "ACKNOWLEDGED")
        {
            done?.Invoke(true);
            return false;
        }
        var appliedNow = !isApplied(db.usrTable, id);
        if (appliedNow)
        {
            var pairs = new List<KeyValuePair<string, string>>();
            if (grant.GetValueOrDefault("pairs") is IReadOnlyList<object?> list)
            {
                foreach (var p in list)
                {
                    if (p is IReadOnlyDictionary<string, object?> pair && pair.GetValueOrDefault("key") is string key)
                        pairs.Add(new(key, pair.GetValueOrDefault("value")?.ToString() ?? ""));
                }
            }
            // The id goes into the record with the goods, in the same save: both are on disk, or neither.
            (db.usrTable.midList ??= new()).Add(AppliedMark + id);
            GrantDispatcher.applyAll(db, pairs, MainMenuManager.instance);
            db.Save();
            CsDebug.Log("[ZORBEX] GrantRedeemer-> applied grant " + id + " (" + pairs.Count + " pairs)");
            onGrantApplied?.Invoke(id);
        }
        // Acknowledged only once the record holding it is on disk; otherwise the next start asks again.
        db.flushPendingSave();
        if (db.recordWriter.LastWriteFailed)
        {
            done?.Invoke(false);
            return appliedNow;
        }
        NickNameControl.call(AcknowledgeFunction, new Dictionary<string, object?> { ["grantIds"] = new List<object?> { id } }, result =>
        {
            if (result is not { IsSuccess: true }) CsDebug.LogWarning("[ZORBEX] GrantRedeemer-> grant " + id + " was not acknowledged; the next start does it");
            done?.Invoke(result is { IsSuccess: true });
        });
        return appliedNow;
    }
}
