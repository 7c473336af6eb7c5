/*
 * Checks how the player's control layout is dragged, stored and loaded. The first two tests call
 * the designer's static position and spacing calculations directly. The others run a headless
 * host: one applies settings with and without stored keys, the other moves controls in the
 * designer, closes it to store them, and then builds a new battle panel and a new designer to read
 * them back. Everything passes through Prefs, which uses a temporary file for each test.
 */
using System.Numerics;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;

namespace Zorbex.Game.Tests.Battle.Ui;

public class ControlLayoutTests : IDisposable
{
    private readonly string _prefsFile = Path.Combine(Path.GetTempPath(), "zorbex-layout-" + Guid.NewGuid().ToString("N") + ".prefs");

    public ControlLayoutTests() => Prefs.UseFile(_prefsFile);

    public void Dispose()
    {
        Prefs.UseFile(null);
        File.Delete(_prefsFile);
    }

    // start x, drag, size 100 x 60, half width 640, height 720, title 56
    [Theory]
    [InlineData(-300f, 0f, -2000f, 0f, -590f, 30f)]    // left element: kept w/2 in from the left edge, h/2 up
    [InlineData(-300f, 0f, 2000f, 0f, -50f, 30f)]      // and not past the middle
    [InlineData(300f, 0f, -2000f, -50f, 0f, 0f)]       // right element: not left of the middle, not below 0
    [InlineData(300f, 0f, 2000f, 2000f, 590f, 634f)]   // not past the right edge, nor into the title bar
    [InlineData(0f, 100f, 20f, 30f, 20f, 130f)]        // a free drag
    public void DragClamps(float x, float y, float dx, float dy, float ex, float ey)
    {
        // With half sizes of 50 and 30, a left element stays between -640 + 50 = -590 and -50, and
        // no lower than 30. A right element ends at 640 - 50 = 590, may go down to 0, and stops at
        // 720 - 56 - 30 = 634 under the title bar.
        var p = InGameLayoutDesignerControl.dragPosition(new Vector2(x, y), new Vector2(dx, dy), new Vector2(100f, 60f), 640f, 720f, 56f);
        Assert.Equal(new Vector2(ex, ey), p);
    }

    [Fact]
    public void JoystickSpacingStaysWithinZeroAndForty()
    {
        // Drags this large pass any limit, so these two calls show just the ends of the range. The
        // third stays inside it: X grows by 400 / 471.5, about 0.85, from 10 to 10.85.
        Assert.Equal(new Vector2(40f, 40f), InGameLayoutDesignerControl.joystickSpacing(new Vector2(12f, 12f), 99999f, 99999f, 1280f, 720f));
        Assert.Equal(Vector2.Zero, InGameLayoutDesignerControl.joystickSpacing(new Vector2(12f, 12f), -99999f, -99999f, 1280f, 720f));
        var s = InGameLayoutDesignerControl.joystickSpacing(new Vector2(10f, 10f), 10f, 0f, 2280f, 1080f);
        Assert.Equal(10f + 400f / 471.5f, s.X, 4);
    }

    [Fact]
    public void BattleDefaultsWithNoStoredKeysAndRadiusAlwaysFour()
    {
        using var host = new HeadlessHost();
        var canvas = UiNode.Canvas("c");
        canvas.Joystick("joystick");
        var j = canvas.GameObject.GetComponentInChildren<Joystick>()!;
        // Both values are set away from what a fresh joystick might hold, to tell apart what apply
        // does without stored keys: dynamic is switched to true, while the spacing of 7 is left as
        // it is.
        j.IsDynamic = false;
        j.CustomSpacingX = 7f;
        JoystickCustomsLoader.apply(j);
        Assert.True(j.IsDynamic);
        Assert.Equal(7f, j.CustomSpacingX);
        Assert.Equal(4f, j.RadiusModifier);
        Assert.Equal(JoystickTouchArea.Medium, j.TouchArea);

        // The stored radius is deliberately not 4: apply must ignore it, yet follow the other two
        // keys.
        Prefs.SetFloat(JoystickCustomsLoader.radiusKey, 2f);
        Prefs.SetInt(JoystickCustomsLoader.dynamicKey, 0);
        Prefs.SetFloat(JoystickCustomsLoader.spacingXKey, 22f);
        JoystickCustomsLoader.apply(j);
        Assert.Equal(4f, j.RadiusModifier);
        Assert.False(j.IsDynamic);
        Assert.Equal(22f, j.CustomSpacingX);

        var rect = canvas.Child("fireButton").Pos(500f, 150f).Rect;
        // Nothing is stored for this element, so it has to keep the place it was built at and a
        // scale of 1.
        InGameLayoutControl.applyElement(rect, "fireButton");
        Assert.Equal(new Vector2(500f, 150f), rect.AnchoredPosition);
        Assert.Equal(Vector2.One, rect.LocalScale);
    }

    [Fact]
    public void DesignerSaveAndLoadRoundTripAndResetStoresTheInitialLayout()
    {
        using var host = new HeadlessHost();
        var designer = BattleUiBuilder.buildDesigner();
        // The host steps once after each build so that the components start before their elements
        // are read.
        host.Step();
        var fire = designer.elements["fireButton"];
        var start = fire.AnchoredPosition;
        fire.AnchoredPosition = new Vector2(400f, 222f);
        fire.LocalScale = new Vector2(1.4f, 1.4f);
        designer.joystick!.CustomSpacingX = 33f;
        designer.dynamicPosToggle!.IsOn = false;
        // Closing is what stores the layout; the changes above only touch the live objects.
        designer.closeButtonClick();
        Assert.Equal(400f, Prefs.GetFloat("fireButtonPosX"));
        Assert.Equal(1.4f, Prefs.GetFloat("fireButtonScaleFactor"), 4);
        // The fallback is 1, so a key that was never written would fail here instead of passing as
        // 0.
        Assert.Equal(0, Prefs.GetInt(JoystickCustomsLoader.dynamicKey, 1));

        // A fresh battle canvas picks the layout up; a fresh designer too.
        var panel = BattleUiBuilder.buildControls();
        host.Step();
        var battleFire = panel.GetComponent<InGameLayoutControl>()!.elements["fireButton"];
        Assert.Equal(new Vector2(400f, 222f), battleFire.AnchoredPosition);
        Assert.Equal(1.4f, battleFire.LocalScale.X, 4);
        var again = BattleUiBuilder.buildDesigner();
        host.Step();
        Assert.Equal(new Vector2(400f, 222f), again.elements["fireButton"].AnchoredPosition);
        Assert.Equal(33f, again.joystick!.CustomSpacingX);
        Assert.False(again.dynamicPosToggle!.IsOn);

        // This designer opened with the moved layout, yet reset must return to the place held
        // before the move, not to the one it loaded. The values are read after closing and must be
        // there as stored keys.
        again.resetButtonClick();
        again.closeButtonClick();
        Assert.Equal(start.X, Prefs.GetFloat("fireButtonPosX"));
        Assert.Equal(1f, Prefs.GetFloat("fireButtonScaleFactor"));
        Assert.Equal(1, Prefs.GetInt(JoystickCustomsLoader.dynamicKey));
    }
}
