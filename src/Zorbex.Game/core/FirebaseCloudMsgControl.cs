using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Backend;
using Zorbex.Services.Push;

namespace Zorbex.Game.Core;

/// <summary>
/// Keeps the push registration token and acts on the back end's push messages: a grant's id is redeemed
/// from the back end (goods never travel in a push), a notice reloads the inbox. Messages come only from
/// our back end's push channel, which delivers to this signed-in player alone; each message id is
/// remembered in the record (in a list of its own), so a message delivered again (after a
/// crash before its acknowledgement, say) grants nothing twice.
/// </summary>
public sealed class FirebaseCloudMsgControl : Behaviour
{
    /// <summary>The most message ids the record keeps; the oldest go first.</summary>
    public const int maxRememberedIds = 200;

    public static FirebaseCloudMsgControl? instance;

    /// <summary>The key of the back end's notices (its value names the kind); the notice itself is in the inbox.</summary>
    public const string NoticeKey = "notice";

    public static string msgToken = "";

    /// <summary>The push service; when none is assigned, the one of the run's back end services.</summary>
    public static IPushService? pushService;

    private IPushService? _subscribed;
    private bool _listening;

    private static IPushService? Service => pushService ?? BackendServices.Current?.Push;

    protected override void Awake() => instance = this;

    protected override void Start() => subscribe();

    private void subscribe()
    {
        if (_subscribed is not null) return;
        _subscribed = Service;
        if (_subscribed is null) return;
        _subscribed.TokenReceived += onTokenReceived;
        _subscribed.MessageReceived += onMessageReceived;
        if (_subscribed.Token.Length > 0) msgToken = _subscribed.Token;
    }

    /// <summary>Starts receiving. Called once the saved record is loaded, so message ids are checked against it.</summary>
    public void startListening()
    {
        if (_listening) return;
        _listening = true;
        subscribe();
        Service?.Start();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.TokenReceived -= onTokenReceived;
            _subscribed.MessageReceived -= onMessageReceived;
        }
        if (instance == this) instance = null;
    }

    private void onTokenReceived(string token)
    {
        CsDebug.Log("[ZORBEX] FirebaseCloudMsgControl-> received a registration token");
        msgToken = token;
    }

    internal void onMessageReceived(PushMessage message)
    {
        CsDebug.Log("[ZORBEX] Received a new message from: " + message.From);
        var db = UsrDbManager.instance;
        if (db is null)
        {
            CsDebug.LogError("[ZORBEX] FirebaseCloudMsgControl-> no record to check the message against; it is left for the next start");
            return;
        }
        var ids = db.usrTable.pushMessageIds ??= new();
        // Records saved before the push ids had a list of their own keep them among the inbox ids.
        if (message.MessageId.Length == 0 || ids.Contains(message.MessageId) || db.isMidAvailableInList(message.MessageId))
        {
            CsDebug.Log("[ZORBEX] FirebaseCloudMsgControl-> message " + message.MessageId + " was applied before; dropped");
            return;
        }
        // The back end's notice of a friend request, an answer or an invitation (with the sender's name): it
        // waits in the inbox, whose load also brings the unread count to the chat button.
        if (message.Data.Any(p => p.Key == NoticeKey))
        {
            Social.ClanDataManager.instance?.GetInbox();
        }
        else
        {
            foreach (var (key, value) in message.Data)
            {
                // A grant's push names only its id: the goods are fetched from the back end and applied once by id.
                if (key == Social.GrantRedeemer.PushKey) Social.GrantRedeemer.redeem(value);
                else CsDebug.LogWarning("[ZORBEX] FirebaseCloudMsgControl-> ignored the push pair " + key + ": goods come only as grants");
            }
        }
        ids.Add(message.MessageId);
        if (ids.Count > maxRememberedIds) ids.RemoveRange(0, ids.Count - maxRememberedIds);
        db.saveLocal();
    }
}
