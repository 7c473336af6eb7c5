/*
 * Tests the flag picker in two layers: the pure mapping from grid position to flag number, and the
 * built grid with its rows, buttons and selection. The grid helper puts a sheet of the wanted size
 * behind the picker's static loader, then builds and activates the picker. Choosing a flag is
 * followed through the player's record in memory, the notification, the closing of the picker and
 * finally the saved file.
 */
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;

namespace Zorbex.Game.Tests.Social;

public sealed class FlagPickerTests : IDisposable
{
    private readonly RecordManagerFixture _record;

    public FlagPickerTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture(1f / 30f);
    }

    public void Dispose()
    {
        _record.Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Positions 0 and 230 swap and the others map to themselves. The swap needs flag 230 to exist:
    /// 231 flags are just enough, while with 230 the highest index is 229 and position 0 keeps flag
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(248, 0, 230)]
    [InlineData(248, 230, 0)]
    [InlineData(248, 1, 1)]
    [InlineData(248, 229, 229)]
    [InlineData(248, 231, 231)]
    [InlineData(248, 247, 247)]
    [InlineData(231, 0, 230)]
    [InlineData(231, 230, 0)]
    [InlineData(230, 0, 0)]
    [InlineData(100, 0, 0)]
    [InlineData(100, 99, 99)]
    public void Flag230LeadsTheGridOnlyWhenThereAreThatManyFlags(int flags, int position, int flag) =>
        Assert.Equal(flag, FlagPanelControl.flagAt(position, flags));

    /// <summary>
    /// Kept so that a button's sprite can be compared by reference with the one the loader
    /// supplied.
    /// </summary>
    private List<Sprite?> _sheet = [];

    private FlagPanelControl grid(int flags)
    {
        _sheet = [.. FlagSprites.draw().Take(flags)];
        // The loader has to be replaced before the picker is built and shown, or the grid could be
        // filled from another sheet.
        FlagPanelControl.loadFlags = () => _sheet;
        var picker = FlagPanelBuilder.build(UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f), null);
        picker.GameObject.SetActive(true);
        return picker;
    }

    [Theory]
    [InlineData(248)]
    [InlineData(231)]
    [InlineData(100)]
    [InlineData(7)]
    public void TheGridHasARowForEveryThreeFlagsAndEveryFlagOnce(int flags)
    {
        var picker = grid(flags);
        // Adding two before dividing rounds up: 248 flags give 83 rows with two in the last, and 7
        // give 3 rows with one in the last.
        Assert.Equal((flags + 2) / 3, picker.rowCount);
        var rows = picker.content!.GameObject.Transform;
        Assert.Equal((flags + 2) / 3, rows.ChildCount);
        var lastRow = rows.GetChild(rows.ChildCount - 1);
        Assert.Equal(flags % 3 == 0 ? 3 : flags % 3, lastRow.ChildCount);
        var shown = picker.buttons.Select(b => b.flagIndex).ToList();
        // Comparing the sorted indices with the full range catches a missing flag as well as a
        // repeated one.
        Assert.Equal(Enumerable.Range(0, flags), shown.Order());
        Assert.Equal(FlagPanelControl.flagAt(0, flags), shown[0]);
        // Each button shows the flag it stands for.
        Assert.All(picker.buttons, b => Assert.Same(_sheet[b.flagIndex], b.flagImage!.Sprite));
        Assert.All(picker.buttons, b => Assert.False(b.flagText!.GameObject.ActiveSelf));
    }

    [Fact]
    public void ChoosingFlag17StoresAndSavesItTellsTheScreensAndClosesThePicker()
    {
        var picker = grid(248);
        var told = 0;
        FlagPanelControl.OnFlagSelected += () => told++;
        picker.buttons.Single(b => b.flagIndex == 17).onFlagButtonClick();
        Assert.Equal(17, _record.Table.flagId);
        Assert.Equal(1, told);
        Assert.False(picker.GameObject.ActiveSelf);
        // The record's write comes a moment after the last save.
        for (var i = 0; i < 15; i++) _record.Host.Step();
        // Read back from the file, since the check on the table above only proves the value in
        // memory.
        Assert.Equal(17, _record.ReadFile().flagId);
    }
}
