using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Services.Push;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The handled push ids live in a list of their own: many pushes never drop an applied inbox answer or
/// grant, an inbox load never drops a handled push or an applied grant, and ids an older record kept
/// among the inbox ids still stop a repeat.
/// </summary>
public sealed class PushMessageIdsTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly FirebaseCloudMsgControl _push;
    private readonly ClanFunctions _functions = new();

    public PushMessageIdsTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture();
        _record.Table.userNameKey = "me";
        new GameObject("managers").AddComponent<GLUtils>();
        GLUtils.cloudFunctions = _functions;
        _functions.Answers[ClanDataManager.InboxFunction] = _ => new List<object?>();
        new GameObject("clans").AddComponent<ClanDataManager>();
        _push = new GameObject("push").AddComponent<FirebaseCloudMsgControl>();
    }

    private int InboxLoads => _functions.Calls.Count(c => c.Name == ClanDataManager.InboxFunction);

    public void Dispose()
    {
        _record.Dispose();
        GameStatics.Reset();
    }

    // A back end notice, as it sends one of a friend request.
    private void Notice(string id) => _push.onMessageReceived(new PushMessage(id, "backend", [new(FirebaseCloudMsgControl.NoticeKey, "friendRequest"), new("from", "Rook")]));

    private static string Id(int i) => "p-" + i.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_burst_of_pushes_keeps_the_applied_answers_and_grants_and_only_its_newest_ids()
    {
        _record.Table.midList.AddRange(["um9", GrantRedeemer.AppliedMark + "g1"]);
        var extra = 50;
        for (var i = 0; i < FirebaseCloudMsgControl.maxRememberedIds + extra; i++) Notice(Id(i));

        Assert.Equal(["um9", GrantRedeemer.AppliedMark + "g1"], _record.Table.midList);
        Assert.True(GrantRedeemer.isApplied(_record.Table, "g1"));
        Assert.Equal(FirebaseCloudMsgControl.maxRememberedIds, _record.Table.pushMessageIds.Count);
        Assert.Equal(Id(extra), _record.Table.pushMessageIds[0]);
        // Saved with the push: the next start knows them.
        _record.Host.RunSeconds(1f);
        Assert.Equal(_record.Table.pushMessageIds, _record.ReadFile().pushMessageIds);
    }

    [Fact]
    public void A_notice_loads_the_inbox_once_and_a_repeat_does_nothing_also_when_an_older_record_kept_its_id_among_the_inbox_ids()
    {
        Notice("p-new");
        Assert.Equal(1, InboxLoads);
        _record.Table.midList.Add("p-old");

        Notice("p-new");
        Notice("p-old");

        Assert.Equal(1, InboxLoads);
        Assert.Equal(["p-new"], _record.Table.pushMessageIds);
    }

    [Fact]
    public void An_inbox_load_keeps_the_applied_grants_and_the_handled_pushes()
    {
        Notice("p-1");
        _record.Table.midList.AddRange(["um1", GrantRedeemer.AppliedMark + "g1", "um2"]);

        ClanDataManager.clearOldMids(new Dictionary<string, string> { ["um2"] = "um2" });

        Assert.Equal([GrantRedeemer.AppliedMark + "g1", "um2"], _record.Table.midList);
        Assert.Equal(["p-1"], _record.Table.pushMessageIds);
    }

    [Fact]
    public void An_older_record_without_its_own_push_ids_loads_with_an_empty_list()
    {
        var old = new Zorbex.Game.Core.Record.UsrTable { pushMessageIds = null!, midList = ["um1"] };
        _record.WriteFile(old);

        _record.Manager.LoadLocal();

        Assert.Empty(_record.Table.pushMessageIds);
        Assert.Equal(["um1"], _record.Table.midList);
    }
}
