using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Home.Robots;

// The camera's zoom, the upgrade panel's way in and out, the back key, and turning the model.
public sealed partial class RobotList2Control
{
    protected override void Update()
    {
        if (cam is not null)
        {
            var t = Math.Clamp(Time.DeltaTime * 8f, 0f, 1f);
            cam.Transform.LocalPosition = Vector3.Lerp(cam.Transform.LocalPosition, cameraTarget(), t);
        }
        if (Input.BackPressed) backKey();
    }

    /// <summary>Where the camera is heading.</summary>
    public Vector3 cameraTarget()
    {
        if (!isZoomed) return zoomoutPos;
        if (isZoomedForUpgrade) return robotMeta?.robotType == RobotTable.RobotType.HEAVY ? zoominForUpgradePos_HEAVY : zoominForUpgradePos;
        return zoominPos;
    }

    protected override void LateUpdate()
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { Phase: TouchPhase.Moved } touch)
        {
            velocityX = touch.DeltaPosition.X;
            velocityY = touch.DeltaPosition.Y;
        }
        var t = Math.Clamp(Time.DeltaTime * 3f, 0f, 1f);
        velocityX = Mathx.Lerp(velocityX, 0f, t);
        velocityY = Mathx.Lerp(velocityY, 0f, t);
        if (MathF.Abs(velocityX) + MathF.Abs(velocityY) > 0.1f) VariableFramerateControl.highFrameRateDelay = 1f;
        scnCoefW = 1280f / Math.Max(1, Screen.Width);
        if (spawnedRobotObj is { } model && model)
            model.Transform.Rotate(Vector3.UnitY, Time.DeltaTime * (velocityX * scnCoefW * -20f), Space.Self);
    }

    /// <summary>A drag over the model's area (a mouse on the desktop) turns it as a finger does.</summary>
    public void dragModel(Vector2 delta)
    {
        velocityX = delta.X;
        velocityY = delta.Y;
    }

    public void zoominButtonClick()
    {
        isZoomed = true;
        isZoomedForUpgrade = false;
        RamdomRotorRotateControl.IsActive = false;
    }

    public void zoomoutButtonClick()
    {
        isZoomed = false;
        RamdomRotorRotateControl.IsActive = true;
    }

    public void upgradeButtonClick()
    {
        if (UsrDbManager.instance is { usrTable.tutorialLevel: 15 } d) HangarControl.finishTutorial(d);
        if (listType != ListType.INVENTORY || usrRobot is null) return;
        isZoomed = true;
        isZoomedForUpgrade = true;
        upgradeArea?.SetActive(true);
        onUpgradePanelOpened();
    }

    public void upgradeCloseButtonClick()
    {
        isZoomed = false;
        isZoomedForUpgrade = false;
        upgradeArea?.SetActive(false);
        onUpgradePanelClosed();
        if (UsrDbManager.instance is { usrTable.tutorialLevel: 18 } d) HangarControl.finishTutorial(d);
    }

    private static bool open(GameObject? panel) => panel is { ActiveInHierarchy: true };

    /// <summary>One press of the back key: the first of these that applies, from tutorial step 4 on.</summary>
    public void backKey()
    {
        if ((UsrDbManager.instance?.usrTable.tutorialLevel ?? 0) < 4) return;
        if (isZoomedForUpgrade)
        {
            // Zoomed for the upgrade panel: the panel goes with the zoom, not the zoom alone.
            upgradeCloseButtonClick();
            return;
        }
        if (isZoomed)
        {
            zoomoutButtonClick();
            return;
        }
        foreach (var panel in new[] { upgradeDialog, gunSpecDialog })
        {
            if (!open(panel)) continue;
            panel!.SetActive(false);
            return;
        }
        if (MessageDialog.instance is { isActive: true } dialog)
        {
            dialog.OnCancelButtonClick();
            return;
        }
        foreach (var panel in new[] { specHelpPanel, abilityHelpPanel })
        {
            if (!open(panel)) continue;
            panel!.SetActive(false);
            return;
        }
        backButtonClick();
    }

    public void backButtonClick()
    {
        MenuSoundsControl.instance?.PlayButtonClickSound();
        if (mainMenuManager is MainMenuManager shell) shell.returnToHangarFromRobotList2();
        else returnToHangar?.Invoke();
    }

    /// <summary>Leaves the screen when its shell is not the home's (tests, demos).</summary>
    public Action? returnToHangar;
}
