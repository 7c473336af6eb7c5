using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Leaderboards;

/// <summary>
/// The header's leaderboard button shares the gap between the name and the silver counter with the
/// pending-upgrades button: alone it takes the whole height; while that button shows, the two stack.
/// </summary>
public sealed class HeaderLeaderboardButton : Behaviour
{
    public GameObject? pending;

    private bool? _stacked;

    protected override void Update()
    {
        var stacked = pending is { ActiveSelf: true };
        if (stacked == _stacked) return;
        _stacked = stacked;
        if (GetComponent<RectTransform>() is { } own)
        {
            own.AnchoredPosition = new Vector2(own.AnchoredPosition.X, stacked ? 15f : 0f);
            own.SizeDelta = new Vector2(own.SizeDelta.X, stacked ? 28f : 56f);
        }
        if (pending?.GetComponent<RectTransform>() is { } other)
        {
            other.AnchoredPosition = new Vector2(other.AnchoredPosition.X, stacked ? -15f : 0f);
            other.SizeDelta = new Vector2(other.SizeDelta.X, stacked ? 28f : 56f);
            if (other.Transform.Find("Badge")?.GameObject.GetComponent<RectTransform>() is { } badge)
                badge.LocalScale = stacked ? new Vector2(0.75f, 0.75f) : Vector2.One;
        }
    }
}
