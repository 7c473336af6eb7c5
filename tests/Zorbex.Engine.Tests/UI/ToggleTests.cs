/*
 * Checks toggle values, their change events and the rule a ToggleGroup puts on its members. The
 * Group helper makes three toggles that write entries such as "0:off" to a shared log, so tests
 * can compare both the final state and the order of events. Changes come from code, from a
 * simulated click or from the group itself.
 */
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class ToggleTests
{
    /// <summary>
    /// Passing -1 for on starts with no toggle on, since it matches no index.
    /// </summary>
    private static (Toggle[] Toggles, List<string> Log, ToggleGroup Group) Group(UiTestScene scene, bool allowSwitchOff, int on)
    {
        var log = new List<string>();
        var group = scene.Canvas.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // The callback runs after the loop has moved on, and a for loop shares one variable
            // between its closures; without this copy the entries would carry the final value 3.
            var index = i;
            scene.Canvas.Toggle("T" + i, "T" + i, i == on, v => log.Add($"{index}:{(v ? "on" : "off")}"), group, t => t.Pos(0f, i * 60f));
            toggles[i] = scene.Canvas.Transform.Find("T" + i)!.GameObject.GetComponent<Toggle>()!;
        }
        return (toggles, log, group);
    }

    [Fact]
    public void Setting_from_code_fires_and_without_notify_does_not()
    {
        using var scene = new UiTestScene();
        var (t, log, _) = Group(scene, allowSwitchOff: true, on: -1);
        t[0].IsOn = true;
        Assert.Equal(["0:on"], log);
        t[0].IsOn = true;                         // no change, no event
        t[1].SetIsOnWithoutNotify(true);          // switches 0 off silently too
        Assert.Equal(["0:on"], log);
        Assert.False(t[0].IsOn);
        Assert.True(t[1].IsOn);
    }

    // Which toggles are on after the action, and the events fired (the group's switch-offs first), with toggle 0 on at the start.
    [Theory]
    [InlineData(false, "on 1", "1", "0:off,1:on")]
    [InlineData(true, "on 1", "1", "0:off,1:on")]
    [InlineData(false, "off 0", "0", "")]            // the group keeps one on
    [InlineData(true, "off 0", "", "0:off")]         // switching off allowed
    [InlineData(false, "tap 0", "0", "")]
    [InlineData(true, "tap 0", "", "0:off")]
    [InlineData(false, "tap 2", "2", "0:off,2:on")]
    [InlineData(false, "all off", "", "0:off")]
    public void Group_keeps_at_most_one_on(bool allowSwitchOff, string action, string expectedOn, string expectedLog)
    {
        using var scene = new UiTestScene();
        var (t, log, group) = Group(scene, allowSwitchOff, on: 0);
        scene.Step();
        // Drops anything logged during setup and the first frame, so the expected log holds only
        // what the action caused.
        log.Clear();
        var parts = action.Split(' ');
        switch (parts[0])
        {
            case "on": t[int.Parse(parts[1])].IsOn = true; break;
            case "off": t[int.Parse(parts[1])].IsOn = false; break;
            // A tap sends a real press and release at the toggle's centre, so it also covers hit
            // testing, unlike setting IsOn.
            case "tap": scene.Click(t[int.Parse(parts[1])].GetComponent<RectTransform>()!.ScreenCenter); break;
            // Switching everything off through the group works even when AllowSwitchOff is false,
            // whereas a single toggle refuses.
            case "all": group.SetAllTogglesOff(); break;
        }
        Assert.Equal(expectedOn, string.Join(",", Enumerable.Range(0, 3).Where(i => t[i].IsOn)));
        Assert.Equal(expectedLog, string.Join(",", log));
    }

    [Fact]
    public void Check_mark_follows_the_value()
    {
        using var scene = new UiTestScene();
        scene.Canvas.Toggle("T", "Sound", false);
        var toggle = scene.Canvas.Transform.Find("T")!.GameObject.GetComponent<Toggle>()!;
        // The check mark is shown by enabling the graphic, and it must already match the initial
        // value without a frame being stepped.
        Assert.False(toggle.Graphic!.Enabled);
        toggle.IsOn = true;
        Assert.True(toggle.Graphic.Enabled);
    }
}
