/*
 * Checks that objects instantiated from one template share neither drawing nor later listeners.
 * The first test copies a world canvas, changes the label or active state of single copies, steps
 * the scene and reads the text back out of each canvas's draw list. The second copies a button and
 * invokes the click events directly, without pointer input, to see which listeners answer.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

/// <summary>Canvases and controls instantiated from one template keep their own drawing and listeners.</summary>
public sealed class CanvasCopyTests
{
    /// <summary>
    /// Joins the code points of the glyph commands in draw order, so a label reads back as its text
    /// and labels follow each other without a gap, as in ANNMVP. Other kinds of command are
    /// skipped.
    /// </summary>
    private static string Drawn(GameObject canvas) =>
        string.Concat(canvas.GetComponent<Canvas>()!.DrawList.Commands.Where(c => c.Kind == UiDrawKind.Glyph).Select(c => (char)c.Codepoint));

    /// <summary>
    /// Expects an inactive template: the copy then stays off until it has its position, and is
    /// switched on last.
    /// </summary>
    private static GameObject Copy(GameObject template, float x)
    {
        var copy = GameObject.Instantiate(template);
        copy.Transform.Position = new Vector3(x, 100f, 0f);
        copy.SetActive(true);
        return copy;
    }

    [Fact]
    public void Copies_of_one_canvas_draw_their_own_labels_and_a_badge_shown_later()
    {
        using var scene = new UiTestScene();
        // Takes world X and Y directly as the screen position, so canvases 300 wide at x 100 and
        // 500 lie side by side without overlapping.
        scene.Ui.WorldProjector = (Vector3 w, out Vector2 s, out float ppu) => { s = new Vector2(w.X, w.Y); ppu = 1f; return true; };
        var template = UiNode.WorldCanvas("Tag", new Vector2(300f, 60f))
            .Text("Name", "NAME", 20f, n => n.Anchor(AnchorPreset.TopStretch).Height(30f))
            .Text("Badge", "MVP", 20f, n => n.Anchor(AnchorPreset.BottomStretch).Height(30f).GameObject.SetActive(false))
            .GameObject;
        template.SetActive(false);
        var a = Copy(template, 100f);
        var b = Copy(template, 500f);
        a.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value = "ANN";
        b.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value = "BOB";
        scene.Step();
        Assert.Equal(("ANN", "BOB"), (Drawn(a), Drawn(b)));

        // The badge of one copy, switched on while the other copy changes in the same frame.
        a.Transform.Find("Badge")!.GameObject.SetActive(true);
        b.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value = "BEN";
        scene.Step();
        // Both changes must show after a single Step, each on its own canvas: the badge joins ANN
        // only, and BEN replaces BOB only.
        Assert.Equal(("ANNMVP", "BEN"), (Drawn(a), Drawn(b)));

        // Hiding one copy leaves the other's drawing alone.
        b.SetActive(false);
        scene.Step();
        Assert.Equal("ANNMVP", Drawn(a));
    }

    [Fact]
    public void A_listener_added_to_one_copy_of_a_button_is_that_copys_alone()
    {
        using var scene = new UiTestScene();
        var heard = new List<string>();
        Button? templateButton = null;
        scene.Canvas.Button("Row", "GO", () => heard.Add("template's"), n => templateButton = n.GameObject.GetComponent<Button>());
        var a = GameObject.Instantiate(templateButton!.GameObject, scene.Canvas.Transform).GetComponent<Button>()!;
        var b = GameObject.Instantiate(templateButton.GameObject, scene.Canvas.Transform).GetComponent<Button>()!;
        a.OnClick.AddListener(() => heard.Add("a"));
        b.OnClick.AddListener(() => heard.Add("b"));

        a.OnClick.Invoke();
        b.OnClick.Invoke();
        templateButton.OnClick.Invoke();
        // The listener given when the template was built is carried into both copies, so it is
        // heard in all three invokes. Those added after copying are heard once each, and the
        // template hears neither.
        Assert.Equal(["template's", "a", "template's", "b", "template's"], heard);
    }
}
