/*
 * Checks dropdowns, sliders, images, masks and canvas groups in a UiTestScene, and then sprite
 * sheets and the PNG decoder. Control tests build a control by name on the scene's canvas, call
 * Step so that it is laid out, find it again through its transform, and drive it with clicks, the
 * wheel or its properties. Results are read from the control, from screen rectangles or from the
 * canvas's draw list. UiTestScene.At takes offsets from the middle of the screen. The image tests
 * need no asset files, because Png builds small pictures whose pixel values follow from their
 * coordinates.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void Dropdown_opens_on_tap_and_a_choice_sets_value_and_caption()
    {
        using var scene = new UiTestScene();
        var changes = new List<int>();
        scene.Canvas.Dropdown("Region", ["Europe", "Asia", "America"], 0, changes.Add, d => d.Pos(0f, 200f));
        scene.Step();
        var dd = scene.Canvas.Transform.Find("Region")!.GameObject.GetComponent<Dropdown>()!;
        Assert.Equal("Europe", dd.CaptionText!.Value);

        scene.Click(dd.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.True(dd.IsExpanded);
        // List rows are objects named after their index and option text, so the search depends on
        // that exact format.
        var item = GameObject.Find("Item 2: America")!.GetComponent<RectTransform>()!;
        scene.Click(item.ScreenCenter);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("America", dd.CaptionText.Value);
        Assert.Equal([2], changes);

        // Moves the value from 2 to 1 without a call to the listener. The assignment of 99 is then
        // a real change, from 1 to the clamped 2, and adds the second 2 to the list; no 1 appears
        // there.
        dd.SetValueWithoutNotify(1);
        dd.Value = 99;  // clamped to the last option
        Assert.Equal(2, dd.Value);
        Assert.Equal([2, 2], changes);
    }

    [Fact]
    public void Tapping_outside_an_open_dropdown_closes_it_without_a_change()
    {
        using var scene = new UiTestScene();
        var changes = 0;
        scene.Canvas.Dropdown("D", ["a", "b"], 0, _ => changes++);
        scene.Step();
        var dd = scene.Canvas.Transform.Find("D")!.GameObject.GetComponent<Dropdown>()!;
        dd.Show();
        scene.Step();
        scene.Click(UiTestScene.At(-600f, -300f));
        scene.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// The screen is 720 high with offset 0 in its middle. A caption at -320 has only 40 between
    /// its centre and the bottom edge, so its list must open upwards; one at 200 has ample room
    /// below.
    /// </summary>
    [Theory]
    [InlineData(200f, true)]
    [InlineData(-320f, false)]
    public void Dropdown_list_opens_below_unless_there_is_no_room(float y, bool below)
    {
        using var scene = new UiTestScene();
        scene.Canvas.Dropdown("D", ["a", "b", "c"], 0, null, d => d.Pos(0f, y));
        scene.Step();
        var dd = scene.Canvas.Transform.Find("D")!.GameObject.GetComponent<Dropdown>()!;
        dd.Show();
        // Lays out the rows just created by Show, as their positions are read here without a Step
        // in between.
        Canvas.ForceUpdateCanvases();
        var items = GameObject.Find("Items")!.GetComponent<RectTransform>()!;
        var caption = dd.GetComponent<RectTransform>()!;
        // Screen Y grows upwards, so a list below its caption has the smaller Y.
        Assert.Equal(below, items.ScreenCenter.Y < caption.ScreenCenter.Y);
        Assert.True(items.ScreenCenter.Y - items.Height / 2f >= 0f, "the list stays on screen");
    }

    /// <summary>
    /// With rows of 37, fourteen need 518, more than the 360 on either side of the middle but less
    /// than the full 720. Thirty need 1110 and cannot all show at once.
    /// </summary>
    [Theory]
    // Fourteen rows of 37: more than either side of a caption in the middle holds, though the canvas does.
    [InlineData(14, 0f, 4)]
    [InlineData(14, 300f, 13)]
    // Taller than the canvas itself: it scrolls.
    [InlineData(30, -100f, 0)]
    public void Every_row_of_a_long_dropdown_list_is_reached_inside_the_canvas(int count, float y, int chosen)
    {
        using var scene = new UiTestScene();
        scene.Canvas.Dropdown("D", Enumerable.Range(0, count).Select(i => "option " + i), chosen, null, d => d.Pos(0f, y));
        scene.Step();
        var dd = scene.Canvas.Transform.Find("D")!.GameObject.GetComponent<Dropdown>()!;
        dd.ItemHeight = 37f;
        RectTransform row(int i) => GameObject.Find("Item " + i + ": option " + i)!.GetComponent<RectTransform>()!;
        // Compares the top and bottom edges of a row with those of the list, with half a pixel of
        // slack for rounding in the layout.
        bool inside(RectTransform r, RectTransform view) =>
            r.ScreenCenter.Y - r.Height / 2f >= view.ScreenCenter.Y - view.Height / 2f - 0.5f && r.ScreenCenter.Y + r.Height / 2f <= view.ScreenCenter.Y + view.Height / 2f + 0.5f;

        // Each choice becomes the value with which the list opens next time. Going to the first
        // row, then the last, then back to the starting one makes the list scroll both ways.
        foreach (var wanted in new[] { 0, count - 1, chosen })
        {
            dd.Show();
            Canvas.ForceUpdateCanvases();
            var list = GameObject.Find("Items")!.GetComponent<RectTransform>()!;
            Assert.True(list.ScreenCenter.Y - list.Height / 2f >= 0f && list.ScreenCenter.Y + list.Height / 2f <= 720f, "the list stays on screen");
            Assert.True(inside(row(dd.Value), list), "the chosen row shows when the list opens");
            // The wheel over the list brings the wanted row into view; a tap on it chooses it.
            scene.Input.MouseMove(list.ScreenCenter);
            // Turns the wheel one notch at a time and stops after as many notches as there are
            // rows, so a list that does not scroll fails the assertion below instead of looping
            // for ever.
            for (var n = 0; n < count && !inside(row(wanted), list); n++)
            {
                // A positive notch moves towards the earlier rows and a negative one towards the
                // later rows, judged from the current value, around which the list opened.
                scene.Input.MouseScroll(new System.Numerics.Vector2(0f, wanted < dd.Value ? 1f : -1f));
                scene.Step();
                Canvas.ForceUpdateCanvases();
            }
            Assert.True(inside(row(wanted), list), "row " + wanted + " never came into view");
            scene.Click(row(wanted).ScreenCenter);
            Assert.False(dd.IsExpanded);
            Assert.Equal(wanted, dd.Value);
        }
    }

    /// <summary>
    /// The expected value is min + (max - min) * at: a quarter of 0 to 10 is 2.5, and half of -1 to
    /// 1 is 0. With whole numbers, 0.26 gives 2.6, which rounds to 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.25f, 2.5f)]
    [InlineData(0f, 10f, true, 0.26f, 3f)]
    [InlineData(-1f, 1f, false, 0.5f, 0f)]
    public void Slider_value_follows_the_pointer(float min, float max, bool whole, float at, float expected)
    {
        using var scene = new UiTestScene();
        scene.Canvas.Slider("S", min, max, min, null, s => s.Size(420f, 30f));
        scene.Step();
        var slider = scene.Canvas.Transform.Find("S")!.GameObject.GetComponent<Slider>()!;
        slider.WholeNumbers = whole;
        // The handle area is inset 10 on each side: 400 wide from x = -200.
        scene.Click(UiTestScene.At(-200f + 400f * at, 0f));
        Assert.Equal(expected, slider.Value, 3);
        // Compared to one decimal only: with whole numbers the value 3 stands at 0.3 of the range
        // while the pointer was at 0.26, and both round to 0.3.
        Assert.Equal(at, slider.FillRect!.AnchorMax.X, 1);
    }

    [Fact]
    public void Slider_clamps_and_fires_only_on_change()
    {
        using var scene = new UiTestScene();
        var values = new List<float>();
        scene.Canvas.Slider("S", 0f, 1f, 0.5f, values.Add);
        var slider = scene.Canvas.Transform.Find("S")!.GameObject.GetComponent<Slider>()!;
        // Clamped to 1, a change from 0.5, so it is reported once. Assigning 1 again changes
        // nothing, and the silent setter reports nothing, which leaves a single entry.
        slider.Value = 5f;
        slider.Value = 1f;
        slider.SetValueWithoutNotify(0f);
        Assert.Equal([1f], values);
    }

    [Fact]
    public void Image_fill_draws_the_given_share()
    {
        using var scene = new UiTestScene();
        Image? image = null;
        scene.Canvas.Image("Bar", Color.White, i => { i.Size(200f, 20f); image = i.Get<Image>(); });
        image!.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        scene.Step();
        var cmd = scene.Canvas.Get<Canvas>().DrawList[0];
        // The bar is 200 wide around 0, so it starts at -100; a quarter of it is 50, which puts
        // the right edge at -50.
        Assert.Equal(-100f, cmd.P0.X, 3);
        Assert.Equal(-50f, cmd.P1.X, 3);

        image.FillAmount = 0f;
        scene.Step();
        // An image with no fill adds no command at all, not one of zero width.
        Assert.Equal(0, scene.Canvas.Get<Canvas>().DrawList.Count);
    }

    [Fact]
    public void Mask_clips_children_to_its_rectangle()
    {
        using var scene = new UiTestScene();
        scene.Canvas.Panel("Mask", m => m.Size(100f, 100f).Clip()
            .Image("Big", Color.White, i => i.Size(400f, 400f)));
        scene.Step();
        var list = scene.Canvas.Get<Canvas>().DrawList;
        // A command holds only an index; the rectangle itself is looked up in the Clips of the
        // list.
        Assert.Equal(new Rect(-50f, -50f, 100f, 100f), list.Clips[list[0].Clip]);
        // Hit tests honour the clip too.
        Assert.Null(scene.Ui.Raycast(UiTestScene.At(150f, 0f)));
        // Offset 40 lies within both the mask, which reaches 50 from the middle, and the image,
        // which reaches 200. Offset 150 is still over the image but beyond the mask, so it hits
        // nothing.
        Assert.NotNull(scene.Ui.Raycast(UiTestScene.At(40f, 0f)));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        using var scene = new UiTestScene();
        scene.Canvas.Panel("Outer", o => o.Group(alpha: 0.5f)
            .Panel("Inner", i => i.Group(alpha: 0.5f).Image("Dot", Color.White, d => d.Size(10f, 10f))));
        scene.Step();
        // Two nested groups of 0.5 on a white image: 0.5 * 0.5 * 1 = 0.25.
        Assert.Equal(0.25f, scene.Canvas.Get<Canvas>().DrawList[0].Color.A, 3);
    }

    [Fact]
    public void Sprite_sheet_cells_are_indexed_row_by_row()
    {
        var texture = new Texture2D(40, 20);
        var sheet = SpriteSheet.FromGrid(texture, 10, 10);
        // 40 by 20 in cells of 10 gives four columns and two rows. Index 3 ends the first row,
        // index 4 starts the second at y 10, and index 8 lies past the end and gives null instead
        // of throwing.
        Assert.Equal(8, sheet.Count);
        Assert.Equal(new Rect(30f, 0f, 10f, 10f), sheet[3]!.PixelRect);
        Assert.Equal(new Rect(0f, 10f, 10f, 10f), sheet[4]!.PixelRect);
        Assert.Null(sheet[8]);
    }

    [Fact]
    public void Sprite_folder_is_indexed_by_file_number_and_refuses_paths_outside_the_assets()
    {
        var root = Path.Combine(Path.GetTempPath(), "zorbex-sheet-" + Guid.NewGuid().ToString("N"));
        // The root is static, so the old value is kept and put back in the finally block, even
        // when an assertion fails; otherwise later tests would look in a deleted folder.
        var old = Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "flags"));
            // Each picture is as wide as its number, so a width checked below tells which file was
            // loaded. The files are written out of order to show that the index comes from the
            // name.
            foreach (var n in new[] { 10, 2, 1 }) File.WriteAllBytes(Path.Combine(root, "flags", n + ".png"), Png(n, 1));
            Resources.Root = root;
            // The count is the highest number plus one, 11 here, and the numbers without a file, 0
            // and 3 to 9, hold null.
            var sheet = SpriteSheet.LoadFolder("flags");
            // Numbered files sit at their numbers: an id finds its flag even with gaps.
            Assert.Equal(11, sheet.Count);
            Assert.Equal(["1", "2", "10"], sheet.Sprites.Where(s => s is not null).Select(s => s!.Name));
            Assert.Equal(10, sheet[10]!.Texture.Width);
            Assert.Null(sheet[0]);
            Assert.Null(sheet[5]);
            Assert.Equal(2, Sprite.Load("flags/2")!.Width);
            // A refused path yields an empty sheet rather than an exception.
            Assert.Equal(0, SpriteSheet.LoadFolder("../").Count);
            Assert.Equal(0, SpriteSheet.LoadFolder("/etc").Count);
        }
        finally
        {
            Resources.Root = old;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Png_decoder_reads_pixels_and_rejects_bad_data()
    {
        var texture = Texture2D.FromPng(Png(3, 2), out var error);
        Assert.Null(error);
        Assert.Equal((3, 2), (texture!.Width, texture.Height));
        Assert.Equal(Color.FromBytes(0, 1, 1, 255), texture.GetPixel(0, 1));
        // Row 1 is stored as differences, so this pixel is a running sum: (0, 1, 1) + (1, 0, 1) +
        // (1, 0, 1) = (2, 1, 3).
        Assert.Equal(Color.FromBytes(2, 1, 3, 255), texture.GetPixel(2, 1));
        Assert.Null(Texture2D.FromPng("not a png"u8, out error));
        Assert.NotNull(error);
        // The signature takes 8 bytes and the IHDR chunk 25, so 40 bytes end inside the header of
        // the IDAT chunk: the size is known but no pixel data follows.
        var truncated = Png(3, 2)[..40];
        Assert.Null(Texture2D.FromPng(truncated, out _));
    }

    /// <summary>An RGB PNG whose pixel (x, y) is (x, y, x + y).</summary>
    private static byte[] Png(int w, int h)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            // Each row begins with its filter byte. Alternating the two makes a picture of two or
            // more rows pass through both decoding paths.
            raw.WriteByte(y % 2 == 0 ? (byte)0 : (byte)1); // none and sub filters
            for (var x = 0; x < w; x++)
            {
                byte r = (byte)x, g = (byte)y, b = (byte)(x + y);
                // One step to the right raises x and x + y by 1 and leaves y as it is, so the
                // difference is the same for each pixel but the first, which has no left neighbour
                // and is written in full.
                if (y % 2 == 1 && x > 0) { r = 1; g = 0; b = 1; } // sub: difference from the left pixel
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b);
            }
        }
        var z = new MemoryStream();
        // The last argument keeps z open when the compressor is disposed. That disposal writes the
        // end of the compressed data, so it must come before z is read below.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Appends one chunk: length, type, data and checksum. The length is big-endian and counts
        // the data alone.
        void Chunk(string type, byte[] data)
        {
            Span<byte> len = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write([0, 0, 0, 0]); // the decoder does not check CRCs
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel and colour type 2, plain RGB, to match the three bytes written
        // per pixel. The last three header bytes stay 0, which includes no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }
}
