using Zorbex.Game.Progress;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Social;

// The invitation lists (clan mates and friends) and the slot rows with the battle button they allow.
public sealed partial class SquadMatchPanelControl
{
    public void prepareFriendList()
    {
        foreach (var r in friendRows) if (r) Destroy(r.GameObject);
        friendRows.Clear();
        (memberCount, friendCount) = (0, 0);
        if (squad is not { } s || friendRowPrefab is null || memberContent is null || friendsContent is null) return;
        var leads = s.isMeLeader;
        var own = ownUid;
        // Online first, each group in the directory's order.
        var members = s.getAllMembers().Values.Where(m => m.uid != own).OrderBy(m => m.isOnline ? 0 : 1).ToList();
        foreach (var m in members)
        {
            var row = friendRowPrefab(m.fromClan ? memberContent : friendsContent);
            row.member = m;
            row.uid = m.uid ?? "";
            row.smPControl = this;
            // Named for its member, so a scripted player finds the row to invite.
            row.GameObject.Name = "Member_" + row.uid;
            if (row.nameText) row.nameText!.Value = m.name;
            if (row.flagImg) row.flagImg!.Sprite = LeaderboardRowControl.rankPicture("Ranks/smalls/rankAtlas_" + (m.level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            row.setStatusChange(m);
            if (leads)
            {
                row.inviteButtonCg?.GameObject.SetActive(true);
                row.inviteEnemyButtonCg?.GameObject.SetActive(s.matchType == SquadMatchType.FRIENDLY);
                row.setInviteButtons(m);
                row.needCollab = s.isActiveInSquadList(row.uid);
            }
            else
            {
                row.inviteButtonCg?.GameObject.SetActive(false);
                row.inviteEnemyButtonCg?.GameObject.SetActive(false);
                row.needCollab = false;
            }
            row.created();
            if (m.fromClan) memberCount++;
            else friendCount++;
            friendRows.Add(row);
        }
        refreshEmptyLabels();
        if (memberCount == 0 || memberCount < friendCount) showFriendsTab();
        else showClanTab();
    }

    private void refreshEmptyLabels()
    {
        noMemberFoundText?.GameObject.SetActive(memberCount == 0);
        noFriendsFoundText?.GameObject.SetActive(friendCount == 0);
        AddFriendBtn?.SetActive(friendCount == 0 && contentOfChatPanel is not null);
    }

    public void showClanTab() => showTab(clan: true);

    public void showFriendsTab() => showTab(clan: false);

    private void showTab(bool clan)
    {
        memberToggle?.SetIsOnWithoutNotify(clan);
        friendToggle?.SetIsOnWithoutNotify(!clan);
        if (memberList) memberList!.Transform.LocalScale = clan ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
        if (friendList) friendList!.Transform.LocalScale = clan ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.One;
        memberList?.SetActive(clan);
        friendList?.SetActive(!clan);
        refreshEmptyLabels();
        Invoke(clan ? nameof(scrollClanListToTop) : nameof(scrollFriendListToTop), 0.05f);
    }

    public void scrollClanListToTop()
    {
        if (memberScrollRect) memberScrollRect!.VerticalNormalizedPosition = 1f;
    }

    public void scrollFriendListToTop()
    {
        if (friendScrollRect) friendScrollRect!.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Every slot row from its slot, and the battle button by who is ready.</summary>
    public void prepareSquadRows()
    {
        if (squad is not { } s) return;
        for (var i = 0; i < squadMembers.Count && i < SlotCount; i++) squadMembers[i].init(s.squadMembers[i], s.squadMembers[i].status);
        var ready = canStart(s);
        if (battleBtnCG)
        {
            battleBtnCG!.Interactable = ready;
            battleBtnCG.Alpha = ready ? 1f : 0.25f;
        }
        battleBtnAnim?.SetActive(ready);
    }

    /// <summary>
    /// Nobody may still be waiting to answer; a squad match needs two ready team mates, a friendly
    /// match one ready player on each side.
    /// </summary>
    public static bool canStart(SquadMatchManager s)
    {
        s.getReadySquadMemberCount(out var team, out var enemies);
        if (s.getWaitingSquadMemberCount() > 0) return false;
        return s.matchType == SquadMatchType.FRIENDLY ? team >= 1 && enemies >= 1 : team >= 2;
    }

    /// <summary>The leader's slot list to everyone in the squad who is ready or still to answer.</summary>
    public void sendSquadMembersToOhers()
    {
        if (squad is not { } s) return;
        var own = ownUid;
        foreach (var slot in s.squadMembers)
            if (slot.uid is { Length: > 0 } u && u != own && slot.status is WAITING or ACCEPT && s.getMemberFromUid(u) is { } m)
                ChatManager.sendSquadMembersToTarget(m);
    }
}
