using System.Net;
using System.Net.Sockets;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The match-making screen of a player past the tutorial: "MatchSearchingDemo" waiting in a room with the
/// time counting, "MatchErrorDemo" on a room server that never answers, so the error panel offers an
/// offline battle after the one silent retry.
/// </summary>
public sealed class MatchMakingDemo : Behaviour
{
    public bool error;
    private MakeMatchSceneControl? _scene;

    public static void build(bool error)
    {
        if (MetaDataManager.instance is null) DontDestroyOnLoad(new GameObject("MetaDataManager").AddComponent<MetaDataManager>().GameObject);
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        DontDestroyOnLoad(db.GameObject);
        db.usrTable.userName = "Pilot";
        db.usrTable.userNameKey = "uid-demo";
        db.usrTable.level = 6;
        db.usrTable.tutorialLevel = 30;
        db.usrTable.totalPlayCount = 12;
        if (MultiLangManager.instance is null)
        {
            var lang = new GameObject("MultiLangManager").AddComponent<MultiLangManager>();
            DontDestroyOnLoad(lang.GameObject);
            lang.LoadLanguage("English");
        }

        // A port nobody listens on: every connection attempt ends unanswered, soon.
        var port = closedPort();
        MultiConnManager.clientFactory = () => new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("eu", "127.0.0.1", port)],
            DisconnectTimeout = TimeSpan.FromSeconds(1),
        });
        var go = new GameObject("MatchMakingDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<MatchMakingDemo>().error = error;
    }

    private static int closedPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    protected override void Start() => SceneManager.LoadScene(MakeMatchSceneControl.SceneName);

    protected override void Update()
    {
        if (error || _scene is not null || GameObject.FindObjectOfType<MakeMatchSceneControl>() is not { } scene) return;
        // The room the scene waits in is shown as the scene shows one, then held: no server is asked.
        _scene = scene;
        MultiConnManager.onConnectedToRoom?.Invoke();
        scene.Enabled = false;
        scene.timerText!.Value = "12" + (MultiLangManager.getMultiStr("s") is { Length: > 0 } s ? s : "s");
    }
}
