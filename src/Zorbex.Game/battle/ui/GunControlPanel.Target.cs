using Zorbex.Engine.Core;
using Zorbex.Engine.Input;

namespace Zorbex.Game.Battle.Ui;

public sealed partial class GunControlPanel
{
    /// <summary>
    /// The lock controls each frame: the aim-lock button works only while the robot has a locked
    /// target, <see cref="lockedInstanceId"/> names that target for the guns' hit marker, and auto fire
    /// sees whether the target counts as visible. On the
    /// desktop, Tab presses the aim-lock button (hold, then switch).
    /// </summary>
    public void applyTargetLock()
    {
        var pc = pControl;
        var target = pc is { isTargetLocked: true, targetRobot: { IsDestroyed: false } t } ? t : null;
        if (lockAimButton is not null) lockAimButton.interactable = target is not null;
        isTargetVisible = target is not null && pc!.isTargetVisible;
        if (target is null)
        {
            lockedInstanceId = -1;
            if (pc is not null) pc.isRocketTargetLocked = false;
            return;
        }
        lockedInstanceId = target.instanceId;
        if (Runtime.Current.FindSystem<InputSystem>()?.GetKeyDown(KeyCode.Tab) == true) AimLockButtonClick();
    }
}
