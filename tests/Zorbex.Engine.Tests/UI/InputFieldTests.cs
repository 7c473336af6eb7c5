/*
 * Checks how a text field filters, edits and commits its text, whether the text comes from typing,
 * from code or from the clipboard. The Field helper builds one field on the scene's canvas and
 * lays it out; a test then focuses it by a click or by ActivateInputField before sending keys.
 * Typed text and key taps take effect in the next step, while assignments to Text and
 * CharacterLimit are checked straight away. Listeners record the change and end-of-edit events so
 * that their order and count can be compared.
 */
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class InputFieldTests
{
    // What typing the characters one by one leaves in the field.
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hi there!", "Hi there!")]
    [InlineData(ContentType.Standard, 5, "Hello world", "Hello")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(ContentType.IntegerNumber, 0, "5-5", "55")]
    [InlineData(ContentType.DecimalNumber, 0, "-3.1.4x", "-3.14")]
    [InlineData(ContentType.DecimalNumber, 0, ".5", ".5")]
    [InlineData(ContentType.Alphanumeric, 0, "Robo_Ş 42!", "Robo42")]
    [InlineData(ContentType.Name, 0, "jOHN  smith", "John Smith")]
    [InlineData(ContentType.Name, 0, " ayşe", "Ayşe")]
    [InlineData(ContentType.Name, 0, "o'neil 2", "O'neil ")]
    [InlineData(ContentType.EmailAddress, 0, "a..b@@c.d e", "a.b@c.de")]
    [InlineData(ContentType.Pin, 4, "12a345", "1234")]
    [InlineData(ContentType.Password, 0, "s3cr3t pw", "s3cr3t pw")]
    public void Typing_keeps_only_what_the_content_type_allows(ContentType type, int limit, string typed, string expected)
    {
        using var scene = new UiTestScene();
        var field = Field(scene, type, limit);
        field.ActivateInputField();
        // One step per character makes the field judge each one against the text left by those
        // before it.
        foreach (var c in typed)
        {
            scene.Input.TypeText(c.ToString());
            scene.Step();
        }
        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// The limit counts characters that are kept, sign included: "-1234" with limit 3 gives "-12".
    /// A rejected character is skipped and the rest still goes in.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 3, "-1234", "-12")]
    [InlineData(ContentType.Pin, 0, "12-34", "1234")]
    [InlineData(ContentType.Standard, 0, "line\nbreak", "linebreak")]
    public void Text_from_code_passes_the_same_checks(ContentType type, int limit, string set, string expected)
    {
        using var scene = new UiTestScene();
        var field = Field(scene, type, limit);
        field.Text = set;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Lowering_the_limit_cuts_the_text()
    {
        using var scene = new UiTestScene();
        var field = Field(scene, ContentType.Standard, 0);
        field.Text = "abcdef";
        // The existing text is cut on assignment; no step runs before the assert.
        field.CharacterLimit = 3;
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void Editing_keys_change_events_and_end_of_edit()
    {
        using var scene = new UiTestScene();
        var field = Field(scene, ContentType.Standard, 0);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        scene.Click(field.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.True(field.IsFocused);

        // Three characters in one step still raise three change events: "a", "ab", "abc".
        scene.Input.TypeText("abc");
        scene.Step();
        // The caret moves from 3 to 2, so Backspace removes the "b" before it and leaves the caret
        // at 1.
        scene.Input.TapKey(KeyCode.LeftArrow);
        scene.Step();
        scene.Input.TapKey(KeyCode.Backspace);
        scene.Step();
        Assert.Equal("ac", field.Text);
        Assert.Equal(1, field.CaretPosition);
        // Return drops the focus and reports the final text once, without a further change event.
        scene.Input.TapKey(KeyCode.Return);
        scene.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["a", "ab", "abc", "ac"], changes);
        Assert.Equal(["ac"], ends);
    }

    [Fact]
    public void Escape_restores_the_text_the_edit_began_with()
    {
        using var scene = new UiTestScene();
        var field = Field(scene, ContentType.Standard, 0);
        // Set before the field is activated, so this is the text that Escape must bring back.
        field.Text = "keep";
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        field.ActivateInputField();
        scene.Input.TypeText("xyz");
        scene.Step();
        Assert.Equal("keepxyz", field.Text);
        // Cancelling still raises end of edit, with the restored text and not the typed one.
        scene.Input.TapKey(KeyCode.Escape);
        scene.Step();
        Assert.Equal("keep", field.Text);
        Assert.Equal(["keep"], ends);
    }

    [Fact]
    public void Tapping_elsewhere_ends_the_edit_and_password_shows_stars()
    {
        using var scene = new UiTestScene();
        var field = Field(scene, ContentType.Password, 0);
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        field.ActivateInputField();
        scene.Input.TypeText("pw");
        scene.Step();
        // The stars exist only in the text component on display; field.Text keeps the real
        // characters, as the last assert shows.
        Assert.Equal("**", field.TextComponent!.Value);
        scene.Click(UiTestScene.At(500f, 300f));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
        Assert.Equal("pw", field.Text);
    }

    [Fact]
    public void Paste_passes_the_checks_and_passwords_are_not_copied()
    {
        using var scene = new UiTestScene();
        var field = Field(scene, ContentType.Pin, 4);
        // The clipboard is static and outlives the scene, so the test sets its own content first.
        Clipboard.Text = "12-3456";
        field.ActivateInputField();
        // Control stays down for both the V and the C tap.
        scene.Input.KeyDown(KeyCode.LeftControl);
        scene.Input.TapKey(KeyCode.V);
        scene.Step();
        // The dash is dropped before the limit applies: the four digits kept are 1234, not 12 and
        // 3.
        Assert.Equal("1234", field.Text);
        // Had the copy gone through, the clipboard would now hold the field's "1234" instead of
        // the pasted source.
        scene.Input.TapKey(KeyCode.C);
        scene.Step();
        Assert.Equal("12-3456", Clipboard.Text);
    }

    /// <summary>
    /// Steps once before returning so that the field has its place on screen when a test clicks its
    /// centre. The lookup goes by a fixed name, so call it once per scene.
    /// </summary>
    private static InputField Field(UiTestScene scene, ContentType type, int limit)
    {
        scene.Canvas.InputField("Field", "type here", type, limit);
        scene.Step();
        return scene.Canvas.Transform.Find("Field")!.GameObject.GetComponent<InputField>()!;
    }
}
