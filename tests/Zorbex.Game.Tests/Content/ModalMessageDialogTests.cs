/*
 * Checks when the short message dialog hides itself and that it stays out of the way of touches in
 * battle. A show does not cancel the timer of an earlier one, so the message disappears at the
 * earliest of the pending times. The tests read game time before the first show and step the host
 * until the dialog is inactive.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Content;

public class ModalMessageDialogTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    public ModalMessageDialogTests() => GameStatics.Reset();

    public void Dispose()
    {
        _host.Dispose();
        // Building a dialog sets this static, so it is cleared here to keep one test's dialog from
        // reaching the next.
        ModalMessageDialog.instance = null;
        GameStatics.Reset();
    }

    private static ModalMessageDialog NewDialog() => ContentUi.AddModalMessageDialog(UiNode.Canvas("c"));

    [Fact]
    public void TheOneArgumentShowClosesOneSecondAfterTheFirstOfTwoShows()
    {
        var dialog = NewDialog();
        Assert.Same(dialog, ModalMessageDialog.instance);
        Assert.False(dialog.isActive);
        var shown = Time.GameTimeAsDouble;
        dialog.show("Saved");
        Assert.True(dialog.isActive);
        Assert.Equal("Saved", dialog.msgText!.Value);
        _host.RunSeconds(0.5f);
        dialog.show("Saved again");
        Assert.Equal("Saved again", dialog.msgText.Value);
        // The first show's routine still runs and hides the message at its own time.
        Assert.True(_host.RunUntil(() => !dialog.isActive, 5f));
        // A timer restarted by the second show would end at about 1.5 seconds and fall outside
        // this range.
        Assert.InRange(Time.GameTimeAsDouble - shown, 0.95, 1.1);
    }

    [Theory]
    [InlineData(3f, 0.5f, 0.5f)]
    [InlineData(0.5f, 3f, 0.5f)]
    [InlineData(2f, 2f, 2f)]
    public void EachShowHidesTheMessageWhenItsOwnTimeIsUp(float first, float second, float hiddenAfter)
    {
        // Both shows start at the same moment, so the shorter time wins: 3 then 0.5 hides at 0.5,
        // and so does 0.5 then 3, where the later show does not extend the first.
        var dialog = NewDialog();
        var shown = Time.GameTimeAsDouble;
        dialog.show("a", first);
        dialog.show("b", second);
        Assert.True(_host.RunUntil(() => !dialog.isActive, 10f));
        Assert.InRange(Time.GameTimeAsDouble - shown, hiddenAfter - 0.01, hiddenAfter + 0.1);
    }

    [Fact]
    public void TheBattleControlsCarryTheMessageHiddenAndTakingNoTouches()
    {
        BattleUiBuilder.buildControls();
        var dialog = ModalMessageDialog.instance;
        Assert.NotNull(dialog);
        Assert.False(dialog!.isActive);
        // The graphics are checked while the message is up, when it could otherwise take touches
        // meant for the controls.
        dialog.show("Robot ready");
        foreach (var g in dialog.content!.GetComponentsInChildren<Graphic>()) Assert.False(g.RaycastTarget, g.GameObject.Name);
    }
}
