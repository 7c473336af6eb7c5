using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>A person with presence: red offline, orange busy (in a squad or a battle), green at home.</summary>
public class MemberRowControl : Behaviour
{
    public static readonly Color Offline = new(1f, 0f, 0f, 1f);
    public static readonly Color Busy = new(1f, 0.5f, 0f, 1f);
    public static readonly Color Ready = new(0f, 1f, 0f, 1f);

    public Image? flagImg, statusImg;
    public Text? nameText;
    public GameObject? statusTextObj;
    public string uid = "";

    protected override void OnEnable() => ChatManager.onStatusChanged += onStatusChanged;

    protected override void OnDisable() => ChatManager.onStatusChanged -= onStatusChanged;

    private void onStatusChanged(SquadMember? member, string[] args)
    {
        if (member is not null && member.uid == uid) setStatus(member);
    }

    /// <summary>The presence colour and busy label of a member; none known reads as offline.</summary>
    public static (Color colour, bool busy) presence(SquadMember? m) => m switch
    {
        null or { isOnline: false } => (Offline, false),
        { state: not MemberState.READY } => (Busy, true),
        _ => (Ready, false),
    };

    public void setStatus(SquadMember? member)
    {
        var (colour, busy) = presence(member);
        if (statusImg) statusImg!.Color = colour;
        statusTextObj?.SetActive(busy);
    }
}
