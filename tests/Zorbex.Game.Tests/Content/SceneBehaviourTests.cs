/*
 * Exercises small pieces of scene behaviour one at a time: the message dialog, the home loading
 * scene, the splash tips, toggle colours, decoration materials and screen fitting. Each test
 * builds just the objects it needs on a shared headless host and steps it where the behaviour
 * depends on frames or timers. Several of these pieces keep static state, such as the dialog
 * instance and the loading scene's hooks, so Dispose puts that back after each test.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Content;

public class SceneBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    public SceneBehaviourTests() => GameStatics.Reset();

    public void Dispose()
    {
        _host.Dispose();
        MessageDialog.instance = null;
        // The loading scene test replaces these static hooks with its own. They go back to
        // harmless values here, or a later test would call into lists that belong to a finished
        // one.
        HomeLoadingSceneControl.needDisconnect = true;
        HomeLoadingSceneControl.leaveTeam = () => { };
        HomeLoadingSceneControl.isDisconnected = () => true;
        HomeLoadingSceneControl.disconnect = () => { };
        GLUtils.instance = null;
        GameStatics.Reset();
    }

    private static MessageDialog NewDialog()
    {
        var canvas = UiNode.Canvas("c");
        return ContentUi.AddMessageDialog(canvas);
    }

    [Fact]
    public void TheDialogCallsItsCallbackOnceAfterHidingAndANewShowReplacesIt()
    {
        var dialog = NewDialog();
        var choices = new List<string>();
        // This callback must never run: the second show replaces it before any button is clicked,
        // so choices stays free of "first".
        dialog.show("first", MessageDialog.Type.DIALOG, ok => choices.Add("first " + ok));
        Assert.True(dialog.isActive);
        Assert.True(dialog.cancelButtonObj!.ActiveSelf);
        Assert.Equal(dialog.okDialogColor, dialog.okButtonImage!.Color);
        // The callback records isActive at the moment it runs, which proves that the dialog is
        // hidden before the caller hears the answer. A callback can therefore show the dialog
        // again without having it closed at once.
        dialog.show("second", MessageDialog.Type.MESSAGE, ok => choices.Add("second " + ok + " shown " + dialog.isActive));
        Assert.False(dialog.cancelButtonObj.ActiveSelf);
        Assert.Equal(dialog.okMessageColor, dialog.okButtonImage.Color);
        dialog.OnOkButtonClick();
        Assert.Equal(["second True shown False"], choices);

        // A show without a callback must also be closable.
        dialog.show("no callback", MessageDialog.Type.MESSAGE);
        dialog.OnOkButtonClick();
        Assert.False(dialog.isActive);

        // Both buttons lead to the same callback, and only its argument tells them apart: true for
        // OK, false for cancel.
        dialog.show("cancel me", MessageDialog.Type.DIALOG, ok => choices.Add("cancel " + ok));
        dialog.OnCancelButtonClick();
        Assert.Equal("cancel False", choices[^1]);
    }

    [Fact]
    public void AnOfferShowsThePriceInPlaceOfOk()
    {
        var dialog = NewDialog();
        // Starts as null so that a callback that never ran cannot pass for a refusal.
        bool? paid = null;
        dialog.offer("Finish now?", 25, ok => paid = ok);
        Assert.Equal("25", dialog.offerButtontext!.Value);
        Assert.True(dialog.offerAmountButton!.ActiveSelf);
        Assert.False(dialog.okButtonImage!.GameObject.ActiveSelf);
        dialog.OnOkButtonClick();
        Assert.True(paid);
        // A plain show after an offer has to undo the swap, because both use the same dialog and
        // its buttons.
        dialog.show("plain", MessageDialog.Type.MESSAGE);
        Assert.False(dialog.offerAmountButton.ActiveSelf);
        Assert.True(dialog.okButtonImage.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft, TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft, TextAnchor.LowerRight)]
    [InlineData(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    public void InArabicTheMessageIsRightAligned(TextAnchor made, TextAnchor arabic)
    {
        var dialog = NewDialog();
        dialog.msgText!.Alignment = made;
        MultiLangManager.isArabic = true;
        dialog.show("x", MessageDialog.Type.MESSAGE);
        Assert.Equal(arabic, dialog.msgText.Alignment);
        // Turning Arabic off must bring back the alignment the text was made with. MiddleLeft
        // becomes MiddleRight and then MiddleLeft again, while centred text stays as it is
        // throughout.
        MultiLangManager.isArabic = false;
        dialog.show("x", MessageDialog.Type.MESSAGE);
        Assert.Equal(made, dialog.msgText.Alignment);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHomeLoadingSceneLeavesDisconnectsWhenConnectedAndGoesHomeAfterAFifthOfASecond(bool connected)
    {
        var calls = new List<string>();
        HomeLoadingSceneControl.leaveTeam = () => calls.Add("leave");
        HomeLoadingSceneControl.isDisconnected = () => !connected;
        HomeLoadingSceneControl.disconnect = () => calls.Add("disconnect");
        GameContent.RegisterAll();
        // With this false the first control must skip the disconnect even when connected. It also
        // sets the flag back to true, so the skip lasts for one visit.
        HomeLoadingSceneControl.needDisconnect = false;
        var control = new GameObject("c").AddComponent<HomeLoadingSceneControl>();
        _host.Step();
        Assert.Equal(["leave"], calls);
        Assert.True(HomeLoadingSceneControl.needDisconnect);
        Assert.True(control.IsInvoking(nameof(HomeLoadingSceneControl.loadHomeScene)));
        // A quarter of a second takes the host past the delay of a fifth, and the extra step gives
        // the scene change a frame to happen.
        _host.RunSeconds(0.25f);
        _host.Step();
        Assert.Equal("HomeScene", SceneManager.ActiveSceneName);

        calls.Clear();
        // This second control finds needDisconnect true, so now the connection decides: leave and
        // disconnect when connected, leave alone when not.
        new GameObject("c").AddComponent<HomeLoadingSceneControl>();
        _host.Step();
        Assert.Equal(connected ? ["leave", "disconnect"] : ["leave"], calls);
    }

    [Fact]
    public void TheTipsStartOnTheSecondSplashAndDrawTipsFromZeroToThirty()
    {
        var tips = new GameObject("tips").AddComponent<QuickTipManager>();
        // The random source is set before the first step, so the start runs with a fixed seed and
        // gives the same result each time.
        tips.random = new GameRandom(3);
        _host.Step();
        Assert.Equal("Splash/Splash2", tips.currentSplash);
        Assert.InRange(tips.a, 0, 3);
        Assert.True(tips.IsInvoking(nameof(QuickTipManager.TriggerChangeBG)));
        // Over many changes every splash shows, in turn.
        var seen = new HashSet<string>();
        // Eight changes are two rounds of the four splashes, so each one is seen wherever the
        // sequence starts.
        for (var i = 0; i < 8; i++)
        {
            tips.changeUIBG();
            seen.Add(tips.currentSplash);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ToggleColoursFollowTheToggle()
    {
        var go = new GameObject("toggle");
        var control = go.AddComponent<ToggleDisableControl>();
        control.text1 = new GameObject("t1").AddComponent<Text>();
        control.text2 = new GameObject("t2").AddComponent<Text>();
        control.img1 = new GameObject("i").AddComponent<Image>();
        control.disableColor = Color.Red;
        control.enableColor = Color.Green;
        control.setDisabled();
        Assert.All(new Graphic[] { control.text1, control.text2, control.img1 }, g => Assert.Equal(Color.Red, g.Color));
        // A missing part must be skipped, leaving the other two to take the new colour.
        control.text2 = null;
        control.setEnabled();
        Assert.Equal(Color.Green, control.text1.Color);
        Assert.Equal(Color.Green, control.img1.Color);
    }

    [Theory]
    [InlineData(2, "Full")]
    [InlineData(1, "Low")]
    [InlineData(0, "VeryLow")]
    public void DecorationSwapsItsMaterialsByEnvironmentLevel(int level, string expected)
    {
        Material named(string name) => new() { Name = name };
        var full = named("Full");
        var root = new GameObject("decor");
        var child = new GameObject("part");
        child.Transform.SetParent(root.Transform, false);
        var renderer = child.AddComponent<MeshRenderer>();
        var other = named("Other");
        // The renderer gets its own material called "Full", not the object listed in the
        // decoration's materials, so the swap has to match by name. "Other" is in none of the
        // lists and must stay in its slot.
        renderer.SharedMaterials = [named("Full"), other];
        var decor = root.AddComponent<FxQualityDecorControl>();
        decor.materials = [full];
        decor.materialsLow = [named("Low")];
        decor.materialsVeryLow = [named("VeryLow")];
        // Set before the first step, since the swap has happened by the time that step returns.
        decor.gamePrefs = new GamePrefs { environmentQualityLevel = level };
        _host.Step();
        Assert.Equal([expected, "Other"], renderer.SharedMaterials.Select(m => m.Name).ToArray());
    }

    [Fact]
    public void ScreenFittingMovesTheRealCameraAndPanels()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        // The rectangle is set before the controller is added, because the controller takes it as
        // its original as soon as it is attached; no step runs before the checks.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var fitter = camGo.AddComponent<CameraSafeAreaController>();
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), fitter.originalRect);
        Assert.Equal(cam.Rect, fitter.viewport);

        var canvas = UiNode.Canvas("fit");
        // Filled in by the callback passed to Panel, and needed below as the helper's safe area.
        UiNode? panel = null;
        canvas.Panel("Safe", p => panel = p.Fill());
        var helper = canvas.GameObject.AddComponent<CanvasScaleHelper>();
        helper.safeAreaTrans = [panel!.Rect];
        _host.Step();
        helper.apply();
        // The desktop's safe area is the whole window.
        Assert.Equal(System.Numerics.Vector2.Zero, panel.Rect.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, panel.Rect.AnchorMax);
    }
}
