/*
 * Checks that the panel's aim lock follows the target lock of the robot it controls. The test sets
 * the robot's state by hand, and applyTargetLock then carries it to the button and to the static
 * lockedInstanceId.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

public class TargetLockControlsTests : IDisposable
{
    /// <summary>
    /// The id is static and would carry over into later tests; -1 means that nothing is locked.
    /// </summary>
    public void Dispose() => GunControlPanel.lockedInstanceId = -1;

    [Fact]
    public void AimLockWorksAndNamesTheTargetOnlyWhileOneIsLocked()
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        var enemy = f.Robot(mine: false);
        var panel = new GameObject("panel").AddComponent<GunControlPanel>();
        panel.pControl = pc;
        panel.lockAimButton = new GameObject("lockAimButton").AddComponent<BattleButton>();

        // Applied before the click, because this call decides whether the button can be pressed.
        // With no target the click must change nothing.
        panel.applyTargetLock();
        panel.AimLockButtonClick();
        Assert.False(panel.lockAimButton.interactable);
        Assert.False(pc.isAimLocked);
        Assert.Equal(-1, GunControlPanel.lockedInstanceId);

        pc.targetRobot = enemy;
        pc.isTargetLocked = true;
        panel.applyTargetLock();
        panel.AimLockButtonClick();
        Assert.True(panel.lockAimButton.interactable);
        Assert.True(pc.isAimLocked);
        Assert.Equal(enemy.instanceId, GunControlPanel.lockedInstanceId);

        // A removed target is no target: the guns' hit marker must not keep naming it.
        pc.isRocketTargetLocked = true;
        // Removes the target at once, without a frame, while the robot's targetRobot and
        // isTargetLocked are left as they were.
        EngineObject.DestroyImmediate(enemy.GameObject);
        panel.applyTargetLock();
        Assert.Equal(-1, GunControlPanel.lockedInstanceId);
        Assert.False(pc.isRocketTargetLocked);
    }
}
