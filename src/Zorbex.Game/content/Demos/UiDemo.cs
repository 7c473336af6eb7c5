/*
 * Builds one static screen that exercises the UI toolkit, in three columns plus a name tag on a
 * world canvas. Build does it all in one call and needs a running Runtime with a UiSystem, whose
 * projector it replaces. BuildOpen calls Build and then adds an Opener, which finds controls by
 * their object names and opens them on its second update. Most control callbacks only write a log
 * line; the dialog button builds a new dialog on the same canvas.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Content.Demos;

/// <summary>Every UI control on one screen, built with the panel builder: texts in four scripts, images, inputs, lists.</summary>
public static class UiDemo
{
    public static void Build()
    {
        var theme = UiTheme.Default;
        // At the 1280 by 720 reference size the columns span 20 to 440, 450 to 830 and 860 to 1260
        // across, so widening one soon makes it overlap its neighbour. Each is 640 high and starts
        // 20 below the top, which leaves a strip of 60 at the bottom.
        var canvas = UiNode.Canvas("UiDemoCanvas", 1280f, 720f, 0.5f);
        // No full-screen background: the name tag's world canvas below shows through the gap.

        // ---- Left column: texts and simple controls ----
        canvas.Panel("Texts", col => col
            .Anchor(AnchorPreset.TopLeft).Pos(20f, -20f).Size(420f, 640f).Rounded().Color(theme.Panel)
            .Column(6f, 14f)
            .Text("Title", "UI toolkit", 30f, t => t.Bold().TextColor(theme.Accent))
            .Text("Latin", "Hello, robots! Ready for battle?", 20f)
            .Text("Turkish", "Türkçe: Işığı gördün mü? İğneli ŞÜÖÇ", 20f)
            .Text("Cyrillic", "Русский: Привет, пилот! Ёжик", 20f)
            .Text("Arabic", "العربية: مرحبا بالعالم", 22f, t => t.Align(TextAnchor.UpperLeft).Mirror())
            .Text("Rich", "<b>Bold</b>, <i>italic</i>, <color=#FF6A00>orange</color>, <color=aqua>aqua</color>, <size=28>big</size>", 20f)
            .Text("Wrapped", "Long text wraps inside its rectangle, breaking lines at spaces so that nothing spills over the edge.", 16f,
                t => t.Height(44f))
            .Panel("Buttons", row => row.Height(44f).Row(12f)
                .Button("Play", "PLAY", () => Log("play clicked"))
                .Button("Disabled", "DISABLED", null, b => b.Get<Button>().Interactable = false))
            .Toggle("Sound", "Sound on", true, on => Log("sound " + on))
            .ToggleRow("Difficulty", ["Easy", "Normal", "Hard"], 1, i => Log("difficulty " + i))
            .Slider("Volume", 0f, 100f, 65f, v => Log("volume " + v.ToString("0")), s => s.Height(28f))
            .Dropdown("Region", ["Europe", "Asia", "America"], 0, i => Log("region " + i))
            .InputField("Nickname", "Nickname", ContentType.Name, 16, s => Log("nickname " + s),
                f => f.Get<InputField>().Text = "robo pilot")
            .InputField("Pin", "PIN", ContentType.Pin, 4, null, f => f.Get<InputField>().Text = "1234"));

        // ---- Middle column: images, groups, layouts ----
        var checker = new Texture2D(64, 64) { Name = "checker", Smooth = false };
        // Integer division groups the pixels into squares of 8, eight to a side. Pixel (8, 0)
        // gives 1 + 0, odd, so blue; pixel (8, 8) gives 1 + 1, even, so light.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                checker.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.9f, 0.9f, 0.95f) : new Color(0.3f, 0.5f, 0.9f));
        checker.Apply();

        // Unlike the left column, this one has no Column layout: each child is placed by its own
        // offset from the top. "Fills" starts at 60 and is 110 high, so it ends at 170, and the
        // checker follows at 186. Changing one height therefore means moving the children below it
        // by hand.
        canvas.Panel("Images", col => col
            .Anchor(AnchorPreset.Top).Pos(0f, -20f).Size(380f, 640f).Rounded().Color(theme.Panel)
            .Text("Title", "Images and layout", 24f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -10f).Height(34f).Align(TextAnchor.MiddleCenter).Bold())
            .Panel("Fills", row => row.Anchor(AnchorPreset.TopStretch).Pos(0f, -60f).Height(110f).Row(16f, 12f, TextAnchor.MiddleCenter)
                .Panel("Horizontal", p => p.Width(90f)
                    .Image("Back", theme.Track, i => i.Fill())
                    .Image("Fill", theme.Button, i => { i.Fill(); var img = i.Get<Image>(); img.Type = ImageType.Filled; img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0.7f; }))
                .Panel("Vertical", p => p.Width(90f)
                    .Image("Back", theme.Track, i => i.Fill())
                    .Image("Fill", new Color(0.3f, 0.8f, 0.4f), i => { i.Fill(); var img = i.Get<Image>(); img.Type = ImageType.Filled; img.FillMethod = FillMethod.Vertical; img.FillAmount = 0.5f; }))
                .Panel("Radial", p => p.Width(90f)
                    .Image("Back", UiSprites.Circle, i => { i.Fill(); i.Get<Image>().Color = theme.Track; })
                    .Image("Fill", UiSprites.Circle, i => { i.Fill(); var img = i.Get<Image>(); img.Color = theme.Accent; img.Type = ImageType.Filled; img.FillMethod = FillMethod.Radial360; img.FillAmount = 0.65f; })))
            .RawImage("Checker", checker, r => r.Anchor(AnchorPreset.TopLeft).Pos(16f, -186f).Size(96f, 96f))
            .Image("Tinted", UiSprites.Circle, i => { i.Anchor(AnchorPreset.TopLeft).Pos(128f, -186f).Size(96f, 96f); i.Get<Image>().Color = new Color(0.9f, 0.3f, 0.5f); })
            .Panel("Rotated", p => p.Anchor(AnchorPreset.TopLeft).Pos(262f, -200f).Size(80f, 80f).Rotation(15f).Rounded().Color(new Color(0.6f, 0.4f, 0.9f))
                .Text("Label", "15°", 20f, t => t.Fill().Align(TextAnchor.MiddleCenter)))
            .Panel("Faded", p => p.Anchor(AnchorPreset.TopStretch).Pos(0f, -300f).Height(56f).Group(alpha: 0.45f, interactable: false)
                .Button("Greyed", "CANVAS GROUP 45%", null, b => b.Anchor(AnchorPreset.Center).Size(260f, 44f)))
            .Panel("Grid", g => g.Anchor(AnchorPreset.TopStretch).Pos(0f, -370f).Height(140f).Grid(100f, 60f, 10f, 3, 10f, TextAnchor.UpperCenter)
                .Image("Cell0", new Color(0.85f, 0.35f, 0.3f)).Image("Cell1", new Color(0.95f, 0.65f, 0.2f)).Image("Cell2", new Color(0.3f, 0.7f, 0.4f))
                .Image("Cell3", new Color(0.25f, 0.55f, 0.9f)).Image("Cell4", new Color(0.55f, 0.35f, 0.85f)).Image("Cell5", new Color(0.5f, 0.5f, 0.55f)))
            .Panel("JoystickPad", pad => pad.Anchor(AnchorPreset.BottomStretch).Pos(0f, 14f).Height(150f).Fill(14f, 14f, 14f, 540f).Rounded().Color(new Color(0f, 0f, 0f, 0.3f))
                .Text("Hint", "joystick: drag here", 16f, t => t.Anchor(AnchorPreset.TopRight).Pos(-10f, -8f).Align(TextAnchor.UpperRight).TextColor(theme.Placeholder))
                .Joystick("joystick", j => { var stick = j.Get<Joystick>(); stick.TouchArea = JoystickTouchArea.Full; stick.CustomSpacingX = 8f; stick.CustomSpacingY = 10f; stick.JoystickSize = 8f; stick.UpdatePositioning(); })));

        // ---- Right column: a scrolling list and a dialog ----
        canvas.Panel("Lists", col => col
            .Anchor(AnchorPreset.TopRight).Pos(-20f, -20f).Size(400f, 640f).Rounded().Color(theme.Panel)
            .Text("Title", "Scroll list", 24f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -10f).Height(34f).Align(TextAnchor.MiddleCenter).Bold())
            .ScrollList("Robots", vertical: true, spacing: 6f, content =>
            {
                // Twenty rows of 48 with 19 gaps of 6 come to 1074 units, more than the 640 of the
                // whole column, so the list has something to scroll.
                for (var i = 0; i < 20; i++)
                {
                    var index = i;
                    // Even rows take the lighter shade, odd ones the darker. The first row reads
                    // "Robot #01" with 137, the last "Robot #20" with 2740, written with the
                    // current culture's group separator.
                    content.Panel("Row" + i, row => row.Height(48f).Rounded().Color(i % 2 == 0 ? new Color(0.2f, 0.23f, 0.3f) : new Color(0.16f, 0.18f, 0.24f))
                        .Text("Name", $"Robot #{i + 1:00}", 20f, t => t.Fill(14f, 0f, 0f, 0f).Align(TextAnchor.MiddleLeft))
                        .Text("Power", $"{(i + 1) * 137:#,#}", 18f, t => t.Fill(0f, 0f, 14f, 0f).Align(TextAnchor.MiddleRight).TextColor(theme.Accent)));
                    _ = index;
                }
            }, s => s.Anchor(AnchorPreset.TopStretch).Fill(12f, 80f, 12f, 56f))
            .Button("ShowDialog", "SHOW DIALOG", () => ShowDialog(canvas), b => b.Anchor(AnchorPreset.Bottom).Pos(0f, 18f).Size(220f, 44f)));

        // A name tag on a world canvas, placed by a stand-in projector (no 3D camera in this demo);
        // world canvases draw under screen canvases, so it sits in the free strip at the bottom.
        var ui = Runtime.Current.GetSystem<UiSystem>();
        // Maps the world origin to the middle of the screen at 100 pixels per unit and ignores Z,
        // so a point at X = 1 lands 100 pixels right of centre. It returns true for every point,
        // and it stays set on the UiSystem after Build returns. Screen size is read on each call,
        // so the tag follows a resized window's centre.
        ui.WorldProjector = (Vector3 world, out Vector2 screen, out float pixelsPerUnit) =>
        {
            screen = new Vector2(Screen.Width * 0.5f + world.X * 100f, Screen.Height * 0.5f + world.Y * 100f);
            pixelsPerUnit = 100f;
            return true;
        };
        // The scale of 0.01 and the projector's 100 pixels per unit cancel out, so the tag's 220
        // by 40 come out as pixels. Y = -3.25 puts its centre 325 pixels below the middle: in a
        // window 720 high that is 35 above the bottom edge, so the tag covers 15 to 55 and fits
        // the strip of 60 under the columns.
        UiNode.WorldCanvas("NameTag", new Vector2(220f, 40f), 0.01f)
            .Panel("Tag", t => t.Fill().Rounded().Color(new Color(0f, 0f, 0f, 0.55f))
                .Text("Name", "<color=#66CCFF>PILOT</color> Zorbo", 22f, n => n.Fill().Align(TextAnchor.MiddleCenter)))
            .GameObject.Transform.Position = new Vector3(0f, -3.25f, 0f);
    }

    /// <summary>The same screen with its pop-ups open: the dropdown list, a focused input field and a dialog.</summary>
    public static void BuildOpen()
    {
        // The controls must exist before the Opener looks for them by name.
        Build();
        new GameObject("Opener").AddComponent<Opener>();
    }

    /// <summary>
    /// Opens the pop-ups through the live controls, as a player would, rather than building them
    /// open.
    /// </summary>
    private sealed class Opener : Behaviour
    {
        /// <summary>
        /// Counts this object's updates. The first makes it 1 and returns, the second makes it 2
        /// and opens everything, and later ones fail the test again, so the work runs once without
        /// a separate flag.
        /// </summary>
        private int _frames;

        protected override void Update()
        {
            // Wait a frame so every control has started and been laid out.
            if (++_frames != 2) return;
            // These three names must match the ones given in Build. After a rename the lookup
            // yields null and the pop-up just stays closed, with no error.
            GameObject.Find("Region")?.GetComponent<Dropdown>()?.Show();
            GameObject.Find("Nickname")?.GetComponent<InputField>()?.ActivateInputField();
            // Goes through the button's own handler, so the dialog is built by the same path as a
            // real click.
            GameObject.Find("ShowDialog")?.GetComponent<Button>()?.Click();
        }
    }

    private static void ShowDialog(UiNode canvas)
    {
        // Declared before the dialog exists because the button handlers capture the variable, not
        // its value; the last callback fills it while the dialog is being built. Each call has its
        // own variable, so with two dialogs open a button destroys only the one it belongs to.
        // Both buttons do the same thing here.
        GameObject? dialog = null;
        canvas.Dialog("Dialog", "Leave battle?", "You will lose the rewards of this match.",
            [("CANCEL", () => Engine.Core.EngineObject.Destroy(dialog)), ("LEAVE", () => Engine.Core.EngineObject.Destroy(dialog))],
            d => dialog = d.GameObject);
    }

    /// <summary>
    /// The shared prefix makes the demo's lines easy to pick out of the engine log.
    /// </summary>
    private static void Log(string what) => Zorbex.Engine.Diagnostics.EngineLog.Info("UiDemo: " + what);
}
