using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;

namespace Zorbex.Game.Store;

// The offer document: fetched from our back end once a day for players who have played enough, kept
// in the preferences with the back end's signature, and checked again (signature and every card's
// bounds) whenever it is read, since its cards decide what gold buys.
public sealed partial class StoreManager
{
    public delegate void StoreManagerActions(bool isBundlePack);

    public const string StoredOfferKey = "storedOfferData";
    public const string StoredOfferSignatureKey = "storedOfferDataSignature";
    /// <summary>The local day the kept document was fetched; another day fetches it again.</summary>
    public const string StoredOfferDayKey = "storedOfferDataDay";

    /// <summary>Matches played and hours since the first start before a player is offered a document.</summary>
    public const int OfferMinPlayCount = 10, OfferMinHours = 48;

    /// <summary>Bodies of this many characters or fewer carry no offers.</summary>
    public const int OfferMinBodyLength = 50;

    /// <summary>Unbought offers exist; true when the first unbought one is a pack.</summary>
    public static StoreManagerActions? onOffer;

    /// <summary>The number of cards of the last downloaded document.</summary>
    public static int offerCount;

    /// <summary>Where documents come from; by default this run's back end.</summary>
    public static IOfferSource? offerSource;

    // The back end's key, asked once per run.
    private static string? s_offerKey;

    private static IOfferSource? source => offerSource ?? (BackendServices.Current?.Connection is { } c ? offerSource = new BackendOfferSource(c) : null);

    /// <summary>
    /// Loads the offer document: the kept one when it is today's and still checks out (then announces
    /// its unbought offers), else a new one from the back end when the player qualifies (at least 10
    /// matches and 48 hours since the first start). Called once per run by the home start-up; later
    /// start-ups call <see cref="checkForOffer"/>.
    /// </summary>
    public static void getOffers()
    {
        var kept = Prefs.GetString(StoredOfferKey, "");
        if (kept.Length > 0 && Prefs.GetString(StoredOfferDayKey, "") != today())
        {
            // The day rolled over: the document is fetched again.
            forgetKeptDocument();
            kept = "";
        }
        if (kept.Length > 0)
        {
            var signature = Prefs.GetString(StoredOfferSignatureKey, "");
            withKey(key =>
            {
                // Without the back end's key nothing can be checked: no offers this run, and the kept
                // document waits for a run that can check it.
                if (key is null)
                {
                    CsDebug.Log("[ZORBEX]  StoreManager -> the kept offer document waits: the back end's offer key is not known");
                    return;
                }
                if (readDocument(kept, signature, key) is { } document)
                {
                    offerCardsContainer = document;
                    checkForOffer();
                    return;
                }
                CsDebug.Log("[ZORBEX]  StoreManager -> the kept offer document was refused; it is forgotten");
                forgetKeptDocument();
                fetchIfQualified();
            });
            return;
        }
        fetchIfQualified();
    }

    /// <summary>Whether the player has played enough for personal offers (device clock, as the first start is kept).</summary>
    public static bool qualifiesForOffers()
    {
        if (UsrDbManager.instance is not { } db || db.usrTable.totalPlayCount < OfferMinPlayCount) return false;
        var hours = (NistDate.DeviceNow - new DateTime(GLUtils.GetFirstStartTime())).TotalHours;
        return hours >= OfferMinHours;
    }

    /// <summary>
    /// Announces on <see cref="onOffer"/> whether the current document has cards the player has not
    /// bought: true at the first unbought pack, else false when any other card is unbought; nothing
    /// when all are bought or there is no document. Called by the home start-up and when the store closes.
    /// </summary>
    public static void checkForOffer()
    {
        if (offerCardsContainer.offerCards is not { } cards) return;
        var bought = UsrDbManager.instance?.usrTable.buyedOfferCard ?? [];
        var unbought = false;
        for (var p = 0; p < cards.Length; p++)
        {
            if (bought.Contains(p)) continue;
            if (cards[p].shape == "p")
            {
                onOffer?.Invoke(true);
                return;
            }
            unbought = true;
        }
        if (unbought) onOffer?.Invoke(false);
    }

    private static void fetchIfQualified()
    {
        if (!qualifiesForOffers()) return;
        getOffersFromUrl();
    }

    /// <summary>The download: one GET of the player's document, handled on the game thread.</summary>
    public static void getOffersFromUrl()
    {
        if (source is not { } from || UsrDbManager.instance is not { } db) return;
        onGameThread(from.fetchAsync(db.usrTable.userNameKey), reply =>
        {
            if (reply is not { ok: true })
            {
                CsDebug.Log("[ZORBEX]  StoreManager -> getOffers failed: " + (reply?.error ?? "no answer"));
                return;
            }
            withKey(key => onDocumentDownloaded(reply.body, reply.signature, key));
        });
    }

    private static void onDocumentDownloaded(string? body, string signature, string? key)
    {
        if (body is null)
        {
            CsDebug.Log("[ZORBEX]  StoreManager -> getOffers success without offers (data is NULL) !!!");
            return;
        }
        if (body.Length <= OfferMinBodyLength)
        {
            CsDebug.Log("[ZORBEX]  StoreManager -> getOffers success without offers!!!");
            return;
        }
        try
        {
            if (readDocument(body, signature, key) is not { } document) return;
            offerCardsContainer = document;
            offerCount = document.offerCards.Length;
            var h = GLUtils.getHash(body);
            if (UsrDbManager.instance is { } db && h != db.usrTable.offersHash)
            {
                // Another document: the bought marks were positions in the old one.
                db.usrTable.offersHash = h;
                db.usrTable.buyedOfferCard.Clear();
            }
            checkForOffer();
            Prefs.SetString(StoredOfferKey, body);
            Prefs.SetString(StoredOfferSignatureKey, signature);
            Prefs.SetString(StoredOfferDayKey, today());
            Prefs.Save();
            CsDebug.Log("[ZORBEX]  StoreManager -> getOffers success with offers.");
        }
        catch (Exception e)
        {
            CsDebug.Log("[ZORBEX]  StoreManager -> getOffers failed with exception :" + e.Message);
        }
    }

    /// <summary>
    /// The document when its signature is the back end's and it parses; cards outside the bounds are
    /// left out with a log line. None (logged) for anything else.
    /// </summary>
    public static StoreData? readDocument(string text, string signature, string? publicKey)
    {
        if (publicKey is null)
        {
            CsDebug.LogError("[ZORBEX]  StoreManager -> offer document refused: the back end's offer key is not known");
            return null;
        }
        if (!OfferSignature.Verify(publicKey, text, signature))
        {
            CsDebug.LogError("[ZORBEX]  StoreManager -> offer document refused: its signature is not the back end's");
            return null;
        }
        StoreData parsed;
        try
        {
            parsed = JsonRecord.FromJson<StoreData>(text);
        }
        catch (FormatException e)
        {
            CsDebug.LogError("[ZORBEX]  StoreManager -> offer document refused: " + e.Message);
            return null;
        }
        var cards = new List<StoreOfferCard>();
        var position = 0;
        foreach (var card in parsed.offerCards ?? [])
        {
            if (card is not null) normalize(card);
            if (offerCardFault(card) is { } fault) CsDebug.LogError("[ZORBEX]  StoreManager -> offer card " + position + " left out: " + fault);
            else
            {
                // A document's card stands on the offer tab whatever it says.
                card!.tabType = StoreTabType.OFFER;
                cards.Add(card);
            }
            position++;
        }
        parsed.offerCards = [.. cards];
        return parsed;
    }

    private static void forgetKeptDocument()
    {
        Prefs.SetString(StoredOfferKey, "");
        Prefs.SetString(StoredOfferSignatureKey, "");
        Prefs.SetString(StoredOfferDayKey, "");
    }

    private static string today() => NistDate.DeviceNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // The key is asked once per run; every document, fresh or kept, is checked with it.
    private static void withKey(Action<string?> then)
    {
        if (s_offerKey is not null || source is not { } from)
        {
            then(s_offerKey);
            return;
        }
        onGameThread(from.publicKeyAsync(), key =>
        {
            if (key is { Length: > 0 }) s_offerKey = key;
            then(s_offerKey);
        });
    }

    // Network answers are handled on the game thread.
    private static void onGameThread<T>(Task<T> task, Action<T?> then)
    {
        task.ContinueWith(
            t =>
            {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
                var result = t.IsCompletedSuccessfully ? t.Result : default;
#pragma warning restore RS0030
                if (GameThread.IsGameThread) then(result);
                else GameThread.Post(() => then(result));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
