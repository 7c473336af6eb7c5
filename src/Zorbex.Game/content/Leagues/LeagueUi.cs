using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Leagues;

/// <summary>What the league screens share: their colours, a reward row and a factor pill.</summary>
internal static class LeagueUi
{
    public static readonly Color Card = new(0.07f, 0.1f, 0.16f, 1f);
    public static readonly Color Row = new(0.12f, 0.16f, 0.24f, 1f);
    public static readonly Color Pill = new(0f, 0f, 0f, 0.4f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Silver = new(0.8f, 0.85f, 0.92f);
    public static readonly Color Muted = new(0.7f, 0.76f, 0.86f);
    public static readonly Color Cyan = new(0.37f, 0.93f, 1f);

    /// <summary>The chest pictures of the reward rows come from the game's loot pictures.</summary>
    public static void usePictures() => TournamentReward.chestSprite = LootPictures.of;

    /// <summary>A reward row: the ranks on the left, the chest picture, the count and the chest's name.</summary>
    public static void rewardRow(UiNode parent, string name, float x, float y, float width, Action<Text, Text, Image> take)
    {
        parent.Panel(name, r =>
        {
            r.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(x, y).Size(width, 64f).Rounded().Color(Row);
            Text? rank = null, chest = null;
            Image? img = null;
            r.Text("Ranks", "", 22f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(110f, 40f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Cyan).NoWrap(); rank = t.Get<Text>(); });
            r.Image("Chest", LootPictures.of("chests/chest3"), i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(130f, 0f).Size(56f, 56f).NoRaycast(); img = i.Get<Image>(); });
            r.Text("Name", "", 20f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(196f, 0f).Size(width - 206f, 40f).Align(TextAnchor.MiddleLeft).NoWrap().Clip(); chest = t.Get<Text>(); });
            take(rank!, chest!, img!);
        });
    }

    /// <summary>A factor pill: its label above, "x1.20" beneath.</summary>
    public static void factor(UiNode parent, string name, string key, Color color, float x, float y, Action<Text> take)
    {
        parent.Panel(name, p => p.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(x, y).Size(130f, 64f).Rounded().Color(Pill)
            .Text("Label", key, 16f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -4f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(color).Localized())
            .Text("Value", "", 26f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 4f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap(); take(t.Get<Text>()); }));
    }
}
