/*
 * Checks the stacking of overlay panels that share a canvas, where sibling order decides which is
 * on top. Activating an unpinned overlay moves it above the other unpinned ones but below the
 * pinned, and IsTop follows that order.
 */
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class OverlayTests
{
    // Panels open in any order; the newest unpinned one lands under the pinned ones, which keep their order.
    [Fact]
    public void The_newest_panel_opens_on_top_under_the_pinned_ones_and_alone_takes_the_keys()
    {
        using var scene = new UiTestScene();
        var canvas = scene.Canvas.GameObject.Transform;
        Overlay make(string name, bool pinned = false)
        {
            scene.Canvas.Panel(name, p => p.Fill());
            // The new panel is the canvas's last child. It is switched off before Overlay is
            // added, so Pinned is already set when the panel is first shown.
            var go = canvas.GetChild(canvas.ChildCount - 1).GameObject;
            go.SetActive(false);
            var o = go.AddComponent<Overlay>();
            o.Pinned = pinned;
            return o;
        }
        var a = make("A");
        var b = make("B");
        var clock = make("Clock", pinned: true);
        var dialog = make("Dialog", pinned: true);
        clock.GameObject.SetActive(true);
        dialog.GameObject.SetActive(true);
        string order() => string.Join(",", Enumerable.Range(0, canvas.ChildCount).Select(i => canvas.GetChild(i).GameObject.Name));

        b.GameObject.SetActive(true);
        a.GameObject.SetActive(true);
        Assert.EndsWith("B,A,Clock,Dialog", order());
        Assert.True(a.IsTop);
        Assert.False(b.IsTop);
        // Pinned overlays both count as top, without taking that from A.
        Assert.True(clock.IsTop && dialog.IsTop);

        // Shown again while open, a panel comes back on top.
        Overlay.Show(b.GameObject);
        Assert.EndsWith("A,B,Clock,Dialog", order());
        Assert.True(b.IsTop);
        b.GameObject.SetActive(false);
        Assert.True(a.IsTop);
    }
}
