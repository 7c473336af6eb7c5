using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui.Hangar;

/// <summary>One robot of the in-battle hangar: its picture, level, guns and repair time; its toggle chooses it.</summary>
public sealed class RobotSpawnToggleControl : Behaviour
{
    public InGameHangarControl? hangarControl;
    public int robotId;
    public GameObject? selectedObj;
    public Image? robotImage;
    public Toggle? toggle;
    public GameObject? repairContainer;
    public Text? lvlText;
    public Text? nameText;
    public Text? repairTimeText;
    public readonly GameObject?[] gunContainers = new GameObject?[4];
    public readonly Text?[] gunLvlTexts = new Text?[4];
    public readonly Text?[] gunNameTexts = new Text?[4];

    protected override void Awake() => toggle ??= GetComponent<Toggle>();

    // One delegate for joining and leaving: leaving with a new one would make it at the battle's end.
    private InGameHangarControl.ListActions? _onListIndexChanged;

    protected override void OnEnable() => InGameHangarControl.onListIndexChanged += _onListIndexChanged ??= onListIndexChanged;

    protected override void OnDisable() => InGameHangarControl.onListIndexChanged -= _onListIndexChanged;

    public void onListIndexChanged()
    {
        if (toggle is { IsOn: true })
        {
            selectedObj?.SetActive(true);
            InGameHangarControl.robotId = robotId;
        }
        else
        {
            selectedObj?.SetActive(false);
        }
    }

    /// <summary>Fills the row from the saved robot: name, level (its five upgrade counters), up to four guns.</summary>
    public void show(UsrRobotTable robot)
    {
        var design = SpawnManager.robotLookup(robot.robotId);
        if (nameText is not null) nameText.Value = design?.displayName ?? "";
        // No picture files come with the game: the row draws the robot from its model, in its paint job.
        robotImage?.GameObject.SetActive(false);
        if (robotImage is not null && design is not null)
        {
            robotImage.Sprite = Content.Robots.RobotPicture.of(design, robot.skinId);
            robotImage.Color = Engine.Color.White;
            robotImage.GameObject.SetActive(true);
        }
        var level = robot.speedUpgrade + robot.heatUpgrade + robot.healthUpgrade + robot.fuelUpgrade + robot.repairUpgrade;
        if (lvlText is not null) lvlText.Value = level.ToString(CultureInfo.InvariantCulture);
        var guns = UsrDbManager.instance?.getUsrGunListByRobotId(robot.id) ?? [];
        for (var i = 0; i < gunContainers.Length; i++)
        {
            var has = i < guns.Count;
            gunContainers[i]?.SetActive(has);
            if (!has) continue;
            if (gunLvlTexts[i] is { } t) t.Value = guns[i].uV.ToString(CultureInfo.InvariantCulture);
            if (gunNameTexts[i] is { } n) n.Value = SpawnManager.gunLookup(guns[i].gI)?.displayName ?? "";
        }
    }
}
