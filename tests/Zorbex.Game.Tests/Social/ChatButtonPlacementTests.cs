/*
 * Checks that the chat button stays hidden one level short of TutorialDone and appears once the
 * record reaches it. The test wires a ChatButtonPlacement by hand and changes the level while the
 * hangar stays active.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Content.ChatPanel;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;

namespace Zorbex.Game.Tests.Social;

/// <summary>The hangar's chat button comes with the tutorial's end, also on a hangar that stays in view.</summary>
public sealed class ChatButtonPlacementTests : IDisposable
{
    private readonly RecordManagerFixture _record;

    public ChatButtonPlacementTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture();
    }

    public void Dispose()
    {
        _record.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void The_button_shows_once_the_tutorial_ends_while_the_hangar_shows()
    {
        _record.Table.tutorialLevel = HangarControl.TutorialDone - 1;
        var hangar = new GameObject("hangar");
        // Kept inactive while it is wired, so the component wakes with its button already
        // assigned.
        hangar.SetActive(false);
        var button = new GameObject("ChatButton");
        button.Transform.SetParent(hangar.Transform);
        hangar.AddComponent<ChatButtonPlacement>().button = button;
        hangar.SetActive(true);
        _record.Host.Step();
        Assert.False(button.ActiveSelf);

        _record.Table.tutorialLevel = HangarControl.TutorialDone;
        // The hangar is not reopened, so the component has to notice the new level by itself
        // within this second.
        _record.Host.RunSeconds(1f);

        Assert.True(button.ActiveSelf);
    }
}
