using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Match;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content;

/// <summary>
/// The waiting screen of "CreateMatchScene": the description and the time in the room over the loading
/// background, the cancel button, the loading mark once the match starts, and the connection error panel
/// with its retry, quit and offline choices. The developer line waits for cheating mode.
/// </summary>
public static class MatchMakingUiBuilder
{
    private static readonly Color s_note = new(1f, 0.82f, 0.45f);
    private static readonly Color s_dev = new(0.75f, 0.8f, 0.88f);

    public static void build(MakeMatchSceneControl control)
    {
        var canvas = UiNode.Canvas("MatchMakingCanvas", 1280f, 720f, 0.5f);
        ContentUi.AddLoadingBackground(canvas);
        canvas.Text("Desc", "", 30f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -30f).Size(900f, 44f).Align(TextAnchor.MiddleCenter).Bold(); control.descText = t.Get<Text>(); });
        canvas.Text("Timer", "", 48f, t =>
        {
            t.Anchor(AnchorPreset.Center).Pos(0f, -100f).Size(300f, 64f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent);
            control.timerText = t.Get<Text>();
            t.Active(false);
        });
        canvas.Text("Loading", "LOADING", 30f, t =>
        {
            t.Anchor(AnchorPreset.Center).Pos(0f, -30f).Size(600f, 44f).Align(TextAnchor.MiddleCenter).Bold().Localized();
            control.sceneLoadingObj = t.GameObject;
            t.Active(false);
        });
        canvas.KeyButton("Cancel", "CANCEL", control.cancelButtonClick, b =>
        {
            b.Anchor(AnchorPreset.Bottom).Pos(0f, 112f).Size(220f, 52f);
            control.cancelButton = b.GameObject;
            b.Active(false);
        });
        canvas.Panel("DevInfo", d =>
        {
            d.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(16f, -12f).Size(600f, 26f).Row(24f, 0f, TextAnchor.MiddleLeft)
                .Text("Matching", "", 16f, t => { t.Width(90f).TextColor(s_dev); control.matchingText = t.Get<Text>(); })
                .Text("Region", "", 16f, t => { t.Width(90f).TextColor(s_dev); control.regionText = t.Get<Text>(); })
                .Text("Players", "", 16f, t => { t.Width(120f).TextColor(s_dev); control.playersText = t.Get<Text>(); });
            control.devInfo = d.GameObject;
            d.Active(false);
        });
        squadStatusPanel(canvas, control);
        canvas.Panel("ErrorPanel", e =>
        {
            e.Fill().Color(canvas.Theme.Dim);
            control.errorPanel = e.GameObject;
            e.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(720f, 330f).Rounded().Color(canvas.Theme.Panel with { A = 1f })
                .Text("Text", "", 24f, t => { t.Fill(40f, 200f, 40f, 24f).Align(TextAnchor.MiddleCenter); control.errorText = t.Get<Text>(); })
                .Text("Offline", "", 20f, t => { t.Fill(40f, 96f, 40f, 136f).Align(TextAnchor.MiddleCenter).TextColor(s_note); control.offlineText = t.Get<Text>(); })
                .Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 28f).Height(52f).Row(24f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("Quit", "QUIT", control.quitButtonClick, b => b.Size(190f, 52f))
                    .KeyButton("Retry", "RETRY", control.retryButtonClick, b => b.Size(190f, 52f))
                    .KeyButton("PlayOffline", "PLAY OFFLINE", control.playOfflineButtonClick, b =>
                    {
                        b.Size(220f, 52f).Color(new Color(0.2f, 0.62f, 0.32f));
                        control.offlineButton = b.GameObject;
                    })));
            e.Active(false);
        });
    }

    /// <summary>
    /// The squad's members under the search line, each with a mark that turns green once the member is in the
    /// room; shown only in a squad match of the squad type.
    /// </summary>
    private static void squadStatusPanel(UiNode canvas, MakeMatchSceneControl control)
    {
        canvas.Panel("SquadStatusPanel", p =>
        {
            // Beside the search, right of the title; as tall as its rows (up to five team mates).
            p.Anchor(AnchorPreset.Right).Pivot(1f, 1f).Pos(-40f, 150f).Width(320f).Rounded().Color(new Color(0.04f, 0.07f, 0.11f, 0.72f))
                .Column(6f, 14f, TextAnchor.UpperCenter).Fit(width: false, height: true);
            p.Text("Title", "squadMembersInRoom", 19f, t => t.Height(30f).Prefer(height: 30f).Align(TextAnchor.MiddleCenter).Bold()
                .TextColor(canvas.Theme.Accent).Localized());
            var status = p.GameObject.AddComponent<SquadMembersStatusPanelControl>();
            status.rowParent = p.Rect;
            status.statusRowPrefab = statusRow;
            control.SquadStatusPanel = p.GameObject;
            p.Active(false);
        });
    }

    /// <summary>One member: the mark and the name on a dark strip.</summary>
    private static SquadMemberStatusRowControl statusRow(RectTransform parent)
    {
        SquadMemberStatusRowControl? made = null;
        UiNode.Wrap(parent).Panel("Member", m =>
        {
            m.Height(34f).Prefer(height: 34f).Rounded().Color(new Color(0.08f, 0.11f, 0.16f, 0.85f));
            made = m.GameObject.AddComponent<SquadMemberStatusRowControl>();
            m.Image("Status", UiSprites.Circle, i =>
            {
                i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(16f, 16f).NoRaycast();
                made.statusImg = i.Get<Image>();
            });
            m.Text("Name", "", 19f, t =>
            {
                t.Fill(42f, 0f, 12f, 0f).Align(TextAnchor.MiddleLeft).NoWrap().Clip();
                made.nameText = t.Get<Text>();
            });
            made.setConnected(false);
        });
        return made!;
    }
}
