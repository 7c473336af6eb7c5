/*
 * Builds the feedback form and the dialog for support's replies, and adds the buttons that open
 * the form. Both entry points, build for the home and addToResult for the match result, create
 * their own form through buildForm, store its object in the screen that opens it and add a button
 * calling that screen's show method. The form is switched off from the start, while the replies
 * object stays active with only its content hidden. Labels are language keys translated by
 * MultiLangText, except on the result screen, where fixWords writes the translations in at once
 * and removes those components.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Content.GiftCodes;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Feedback;

/// <summary>
/// The feedback form (opened from the settings and from the match result) and, in the home, the
/// dialog that shows support's answers one by one.
/// </summary>
public static class FeedbackPanelBuilder
{
    /// <summary>
    /// Works without a home: the form and dialog are still made, mmManager stays null and no
    /// settings button is added. With one, the settings panel must already exist, because the
    /// button goes into it.
    /// </summary>
    public static (FeedbackFormControl Form, FeedbackRepliesPanelControl Replies) build(UiNode canvas, MainMenuManager? home)
    {
        var form = buildForm(canvas);
        if (home is not null) home.feedbackPanel = form.GameObject;
        FeedbackRepliesPanelControl? replies = null;
        canvas.Panel("FeedbackReplies", root =>
        {
            // The object stays on to fetch; only its dialog shows.
            root.Fill().NoRaycast();
            var r = root.GameObject.AddComponent<FeedbackRepliesPanelControl>();
            replies = r;
            r.mmManager = home;
            root.Panel("Content", content =>
            {
                content.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
                // The control gets this child to show and hide, not its own object, which has to
                // remain active.
                r.content = content.GameObject;
                GiftCodePanelsBuilder.window(content, "feedbackReplyTitle", 460f, w =>
                {
                    w.Text("Count", "", 24f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-36f, -30f).Size(120f, 36f).Align(TextAnchor.MiddleRight).Bold().TextColor(NicknamePanelBuilder.Muted).NoWrap().NoRaycast(); r.msgCountText = t.Get<Text>(); });
                    // The insets keep the message clear of its neighbours: the counter reaches 66
                    // below the top and the button 104 above the bottom, against insets of 90 and
                    // 130.
                    w.Text("Message", "", 24f, t => { t.Fill(36f, 90f, 36f, 130f).Align(TextAnchor.UpperLeft).NoRaycast(); r.msgText = t.Get<Text>(); });
                    w.Button("Ok", "", r.okButtonClick, b =>
                    {
                        b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-36f, 32f).Size(240f, 72f).Color(NicknamePanelBuilder.Ok);
                        // Left empty and not localized, since the control holds this text and
                        // writes the wording itself.
                        b.Text("Label", "", 26f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); r.buttonText = t.Get<Text>(); });
                    });
                });
                content.Active(false);
            });
        });
        // The button needs a home, a settings panel with its control, and a support row. If any is
        // missing it is skipped silently and the form can only be opened by other code.
        if (home?.settingsPanel?.GetComponent<SettingsPanelControl>() is { } settings && GiftCodePanelsBuilder.supportRow(settings, canvas.Theme) is { } row)
            row.KeyButton("Feedback", "feedbackButton", home.showFeedback, x => x.Size(240f, 52f));
        return (form, replies!);
    }

    /// <summary>The result screen's feedback form with its button beside the title.</summary>
    public static FeedbackFormControl addToResult(UiNode canvas, MatchResultPanelControl result)
    {
        // A separate form on the canvas passed in; it shares nothing with the one made for the
        // home.
        var form = buildForm(canvas);
        result.feedbackPanel = form.GameObject;
        if (result.GameObject.GetComponent<RectTransform>() is { } rect)
            UiNode.Wrap(rect, canvas.Theme).KeyButton("Feedback", "feedbackButton", result.ShowFeedbackPanel, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -20f).Size(200f, 52f));
        // The battle's screens are written in the player's language when built, as the rest of the result screen.
        fixWords(form.GameObject);
        // Looks up the button by the name given to KeyButton above, so the two strings must stay
        // equal. If no such child is found, the button's words are left as they are.
        if (result.GameObject.Transform.Find("Feedback")?.GameObject is { } button) fixWords(button);
        return form;
    }

    private static void fixWords(GameObject root)
    {
        // True includes inactive objects, which is essential here: the form is already switched
        // off when this runs, and its labels would otherwise be passed over.
        foreach (var words in root.GetComponentsInChildren<Core.MultiLangText>(true))
        {
            // The text currently holds its key, for example "feedbackSend", and is replaced only
            // when a non-empty translation comes back. Otherwise the key itself stays on screen.
            if (words.GameObject.GetComponent<Text>() is { Value.Length: > 0 } t && MultiLangManager.getMultiStr(t.Value) is { Length: > 0 } said) t.Value = said;
            // Removed even when no translation was found, and at once, so the component cannot
            // later treat the translated words as a key.
            EngineObject.DestroyImmediate(words);
        }
    }

    /// <summary>
    /// The root is deactivated before the control is added, so the control does not start up while
    /// its fields are still unset. The control in turn precedes the window, whose buttons and input
    /// field bind to its methods.
    /// </summary>
    public static FeedbackFormControl buildForm(UiNode canvas)
    {
        FeedbackFormControl? form = null;
        canvas.Panel("FeedbackForm", root =>
        {
            root.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
            root.Active(false);
            var f = root.GameObject.AddComponent<FeedbackFormControl>();
            form = f;
            GiftCodePanelsBuilder.window(root, "feedbackTitle", 520f, w =>
            {
                w.Text("Hint", "feedbackHint", 20f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -78f).Size(-72f, 34f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                // The length limit comes from the control, so the box and the control go by the
                // same number. No change callback is passed here; the listener is added once the
                // field has been styled.
                w.InputField("Message", "", ContentType.Standard, FeedbackFormControl.MaxLength, null, i =>
                {
                    i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -120f).Size(-72f, 250f);
                    var field = i.Get<InputField>();
                    // Enter starts a new line instead of submitting, so the form is sent only with
                    // the button.
                    field.LineType = LineType.MultiLineNewline;
                    // The field's inner texts are found by child name. If one is missing its
                    // styling is skipped and the field still works with its defaults.
                    if (i.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
                    {
                        text.FontSize = 22f;
                        text.Alignment = TextAnchor.UpperLeft;
                        // A long message wraps inside the box instead of running past it.
                        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
                        // Lines that no longer fit the height of the box are not drawn, rather
                        // than spilling over the buttons below.
                        text.VerticalOverflow = VerticalWrapMode.Truncate;
                    }
                    if (i.GameObject.Transform.Find("Placeholder")?.GameObject.GetComponent<Text>() is { } placeholder)
                    {
                        placeholder.FontSize = 22f;
                        placeholder.Alignment = TextAnchor.UpperLeft;
                        // A key, not the shown words. It is set before MultiLangText is added, so
                        // that the component finds it when it translates the text.
                        placeholder.Value = "feedbackEnter";
                        placeholder.GameObject.AddComponent<Core.MultiLangText>();
                    }
                    // Runs on each edit, which lets the control react to the text as it is typed.
                    field.OnValueChanged.AddListener(f.OnToggleChanged);
                    f.inputField = field;
                });
                // Starts hidden at the bottom centre; the control holds it to show while it is
                // busy.
                w.Text("Loading", "...", 40f, t => { t.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 44f).Size(120f, 50f).Align(TextAnchor.MiddleCenter).Bold().TextColor(NicknamePanelBuilder.Muted).NoRaycast(); f.loadingPanel = t.GameObject; t.Active(false); });
                w.KeyButton("Cancel", "CANCEL", f.cancelButtonClick, b => b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(36f, 32f).Size(220f, 72f).Color(new Color(0.3f, 0.34f, 0.42f, 1f)));
                w.Button("Send", "", f.sendButtonClick, b =>
                {
                    b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-36f, 32f).Size(260f, 72f).Color(NicknamePanelBuilder.Ok);
                    // The button and its label are stored separately, so the control can change
                    // its state and its wording independently.
                    f.okBtn = b.Get<Button>();
                    b.Text("Label", "feedbackSend", 26f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast(); f.okBtnText = t.Get<Text>(); });
                });
            });
        });
        return form!;
    }
}
