/*
 * Builds the tournament window under a canvas and returns its control. The panel callback adds the
 * control to the root, hands the root to the home menu and, if the home has one, to the hangar,
 * then lays out the window. Three reward rows write their texts and chest images into the
 * control's slots, so whatever fills in ranks later works through the control. The root is left
 * inactive and must be activated by its users.
 */
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Leagues;

/// <summary>The weekly tournament panel over the home: the chests its ranks earn, every player in one board.</summary>
public static class TournamentsPanelBuilder
{
    public static TournamentsPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        LeagueUi.usePictures();
        TournamentsPanelControl? control = null;
        canvas.Panel("TournamentsPanel", root =>
        {
            root.Active(false);
            root.Fill().Color(canvas.Theme.Dim);
            var p = control = root.GameObject.AddComponent<TournamentsPanelControl>();
            if (home is not null) home.tournamentsPanel = root.GameObject;
            if (home?.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.tournamentsPanel = root.GameObject;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(760f, 520f).Rounded().Color(LeagueUi.Card);
                w.Text("Title", "tpTitle", 32f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -16f).Height(46f).Align(TextAnchor.MiddleCenter).Bold().TextColor(LeagueUi.Gold).Localized());
                w.KeyButton("Close", "CLOSE", p.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -14f).Size(140f, 50f));
                w.Image("Cup", LootPictures.of("chests/chest4"), i => i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -70f).Size(110f, 110f).NoRaycast());
                w.Text("Desc", "tpDesc", 20f, t => t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -186f).Size(680f, 56f).Align(TextAnchor.MiddleCenter).TextColor(LeagueUi.Muted).Localized());
                for (var i = 0; i < 3; i++)
                {
                    // Each callback captures its own copy of the index. The for variable is shared
                    // by all passes, so a callback run after the loop would see 3.
                    var k = i;
                    LeagueUi.rewardRow(w, "Row" + k, 0f, -254f - k * 82f, 680f, (rank, name, img) => { p.rankingTexts[k] = rank; p.chestNameTexts[k] = name; p.chestPaintImgs[k] = img; });
                }
            });
        });
        // Control is only assigned inside the panel callback, so this relies on Panel running it
        // before returning.
        return control!;
    }
}
