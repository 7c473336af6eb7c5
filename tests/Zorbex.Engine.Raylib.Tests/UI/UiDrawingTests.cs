/*
 * Checks the parts of the window's UI drawing that are plain data or arithmetic, so no window is
 * opened: the canvas-to-pixel mapping, the glyph list and the key table. The mapping is tried
 * first with an origin and scale written by hand, then with those a laid-out canvas reports after
 * a headless step. The two tables are compared with the characters and key codes that they have to
 * cover.
 */
using System.Numerics;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Raylib.Input;
using Zorbex.Engine.Raylib.UI;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Raylib.Tests.UI;

public sealed class UiDrawingTests
{
    [Fact]
    public void Canvas_space_maps_to_window_pixels_with_y_down()
    {
        // A 1280 x 720 screen canvas at scale 1.5: canvas (0, 0) is the centre.
        var map = new CanvasMapping(new Vector2(640f, 360f), 1.5f);
        // Canvas y points up and window y down, so the offset (100, 50) times 1.5 is added in x
        // and subtracted in y.
        Assert.Equal(new Vector2(640f + 150f, 360f - 75f), map.ToScreen(new Vector2(100f, 50f)));
        // A direction is scaled and flipped but not moved by the origin.
        Assert.Equal(new Vector2(3f, -3f), map.Direction(new Vector2(2f, 2f)));
        // The window rectangle starts at the canvas rectangle's top edge, y = 20: 360 - 20 * 1.5 =
        // 330.
        Assert.Equal((640 - 15, 360 - 30, 30, 30), map.Scissor(new Rect(-10f, 0f, 20f, 20f)));
    }

    [Fact]
    public void Screen_canvas_mapping_matches_the_engine_hit_tests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        using var host = new HeadlessHost();
        // A 640 x 360 canvas on the 1280 x 720 screen gets scale 2, so the 10-unit panel covers 20
        // pixels.
        var canvas = UiNode.Canvas("C", 640f, 360f, 0f);
        RectTransform? corner = null;
        canvas.Panel("Corner", p => { p.Anchor(AnchorPreset.TopLeft).Size(10f, 10f).Color(Color.White); corner = p.Rect; });
        // The draw list is read only after a step, once the panel has been laid out.
        host.Step();
        canvas.Get<Canvas>().GetScreenMapping(out var origin, out var scale);
        var map = new CanvasMapping(origin, scale);
        var cmd = canvas.Get<Canvas>().DrawList[0];
        // The top-left corner of the panel is the window's top-left pixel.
        Assert.Equal(Vector2.Zero, map.ToScreen(cmd.P3));
        Assert.Equal(new Vector2(20f, 20f), map.ToScreen(cmd.P1));
    }

    [Fact]
    public void Atlas_holds_every_form_the_shaper_can_produce_and_the_game_scripts()
    {
        var set = new HashSet<int>(GlyphSet.Codepoints);
        for (var cp = 0xFE80; cp <= 0xFEFC; cp++) Assert.Contains(cp, set);
        foreach (var c in "ğĞıİşŞçÇöÖüÜЖжЯяЁё€") Assert.Contains((int)c, set);
        // Equal counts mean that the list has no codepoint twice.
        Assert.Equal(set.Count, GlyphSet.Codepoints.Length);
    }

    [Fact]
    public void Every_engine_key_is_read_from_one_window_key()
    {
        var keys = RaylibInputHook.KeyMap.Select(k => k.Key).ToList();
        // An engine key listed for two window keys would make the distinct count smaller.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var key in Enum.GetValues<Zorbex.Engine.Input.KeyCode>())
        {
            // None stands for no key, so it needs no entry.
            if (key == Zorbex.Engine.Input.KeyCode.None) continue;
            Assert.Contains(key, keys);
        }
    }
}
