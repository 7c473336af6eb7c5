/*
 * Start hooks the handlers to the remote settings' two events and OnDestroy unhooks them. Each
 * completed fetch logs the marker, but only the first one stored under the preferences flag passes
 * it on as a user property.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Services.RemoteConfig;

namespace Zorbex.Game.Core;

/// <summary>Records, once per installation, the experiment marker that the engine's remote settings deliver.</summary>
public sealed class UnityRemoteSettingsHelper : Behaviour
{
    public const string ExpMarkerSetKey = "ExpMarkerSet";

    /// <summary>The engine's remote settings; assigned by the host when it has them.</summary>
    public static IEngineRemoteSettings? remoteSettings;

    /// <summary>
    /// Keeps the very object subscribed to, so that OnDestroy unhooks from it even if the static
    /// field has been reassigned since.
    /// </summary>
    private IEngineRemoteSettings? _subscribed;

    protected override void Start()
    {
        // Read only here: settings the host assigns after this point are not picked up by this
        // instance.
        _subscribed = remoteSettings;
        if (_subscribed is null) return;
        _subscribed.Completed += onCompleted;
        _subscribed.Updated += onUpdated;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.Completed -= onCompleted;
        _subscribed.Updated -= onUpdated;
        _subscribed = null;
    }

    private void onCompleted(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        var marker = _subscribed?.GetString("expMarker", "") ?? "";
        CsDebug.Log($"[ZORBEX] UnityRemoteSettingsHelper: expMarker:{marker} fromServer:{wasUpdatedFromServer}");
        // The flag is set whatever the marker holds, so an empty first marker also ends the
        // recording.
        if (Prefs.GetInt(ExpMarkerSetKey, 0) != 0) return;
        Prefs.SetInt(ExpMarkerSetKey, 1);
        Prefs.Save();
        LogEventHelper.setUserProperty("ExpMarker", marker);
    }

    private void onUpdated() => CsDebug.Log("[ZORBEX] UnityRemoteSettingsHelper: expMarker updated:" + (_subscribed?.GetString("expMarker", "") ?? ""));
}
