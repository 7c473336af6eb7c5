/*
 * Starts the game through StartupFixture and follows two overlays from the start scene to the home
 * scene. The message dialog has to be a new instance in the second scene, while the log view has
 * to be the same object, so that the lines it gathered survive the change.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Game.Core;
using Zorbex.Game.Home;

namespace Zorbex.Game.Tests.Core;

/// <summary>The overlays the start and home scenes carry: the self-closing message and the developer log view.</summary>
public class StartAndHomeOverlaysTests
{
    [Fact]
    public void BothScenesCarryAHiddenSelfClosingMessage()
    {
        using var f = new StartupFixture();
        f.Start();
        var atStart = ModalMessageDialog.instance;
        Assert.NotNull(atStart);
        Assert.False(atStart!.isActive);
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
        var atHome = ModalMessageDialog.instance;
        Assert.NotNull(atHome);
        Assert.NotSame(atStart, atHome);
        Assert.False(atHome!.isActive);
    }

    [Fact]
    public void TheLogViewIsHiddenFollowsTheLogAcrossScenesAndShowsItOnItsKey()
    {
        using var f = new StartupFixture();
        f.Start();
        var panel = GameObject.FindObjectOfType<LogPanelControl>(true);
        Assert.NotNull(panel);
        Assert.False(panel!.isShown);
        Assert.NotNull(panel.logText);
        CsDebug.Log("[ZORBEX] on the start screen");
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
        Assert.Same(panel, GameObject.FindObjectOfType<LogPanelControl>(true));
        Assert.False(panel.isShown);
        // Lines logged on the way are kept, hidden or not.
        Assert.Contains("[INF] [ZORBEX] on the start screen\n", panel.logStr, StringComparison.Ordinal);
        // While hidden, the view gathers lines in logStr only; the text field is filled when it is
        // shown.
        Assert.Equal("", panel.logText!.Value);

        f.Host.Runtime.GetSystem<InputSystem>().TapKey(LogPanelControl.ToggleKey);
        // The tapped key takes effect when the next frame runs.
        f.Host.Step();
        Assert.True(panel.isShown);
        Assert.Equal(panel.logStr, panel.logText.Value);
        // No frame runs between this line and the check, so a visible view has to update its text
        // as the line is logged.
        CsDebug.LogError("[ZORBEX] late");
        Assert.EndsWith("[ERR] [ZORBEX] late\n", panel.logText.Value, StringComparison.Ordinal);
    }
}
