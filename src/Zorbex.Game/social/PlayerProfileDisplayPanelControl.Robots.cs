/*
 * Turns the robot and gun rows of a fetched profile into list entries cloned from a prefab. show
 * calls prepareRobotList with the record profileOf parsed; designs and pictures come through the
 * static lookup delegates, so a missing one leaves a gap in an entry and does not end the list.
 * robotList holds the built entries, and clearRobotList empties it when the panel opens, when it
 * closes and before each rebuild.
 */
using System.Globalization;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Social;

// The shown player's robots, each a read-only hangar entry with its first four guns.
public sealed partial class PlayerProfileDisplayPanelControl
{
    public void clearRobotList()
    {
        foreach (var r in robotList)
        {
            r.GameObject.SetActive(false);
            Destroy(r.GameObject);
        }
        robotList.Clear();
    }

    /// <summary>A robot's guns: the gun rows linked to its row id, in list order.</summary>
    public static List<UsrGunTable> getUsrGunListByRobotId(UsrProfileTable profile, int robotRowId) =>
        profile.guns.Where(g => g.rI == robotRowId).ToList();

    /// <summary>
    /// The old entries go first, so a missing prefab or content leaves an empty list, not the
    /// previous player's robots.
    /// </summary>
    public void prepareRobotList(UsrProfileTable profile)
    {
        clearRobotList();
        if (RobotTogglePrefab is null || robotListContent is null) return;
        var group = robotListContent.GetComponent<ToggleGroup>();
        foreach (var robot in profile.robots)
        {
            var obj = Instantiate(RobotTogglePrefab.GameObject, robotListContent.Transform);
            obj.Name = "Robot" + robot.Id.ToString(CultureInfo.InvariantCulture);
            var entry = obj.GetComponent<RobotSwitchToggleControl>()!;
            // rId picks the design, while Id is the row that guns point to through rI; swapping
            // them would attach the wrong guns.
            var design = robotLookup(robot.rId);
            if (entry.anim is not null) entry.anim.Enabled = false;
            if ((entry.toggle ?? obj.GetComponent<Toggle>()) is { } toggle)
            {
                toggle.Group = group;
                toggle.Interactable = false;
            }
            // Read-only: no hangar or robot screen behind it.
            entry.hangarControl = null;
            entry.robotList2Control = null;
            entry.robotId = robot.Id;
            if (entry.nameText) entry.nameText!.Value = design?.displayName ?? "";
            if (design is not null && robotPicture?.Invoke(design, robot.sId) is { } picture && entry.robotImage is not null)
            {
                entry.robotImage.Sprite = picture;
                entry.robotImage.GameObject.SetActive(true);
            }
            var guns = getUsrGunListByRobotId(profile, robot.Id);
            // Six guns give 4 and fill every slot; two give 2, so slots 0 and 1 show and 2 and 3
            // are hidden. The entry's gun arrays need ShownGuns slots.
            var shown = Math.Min(guns.Count, ShownGuns);
            for (var i = 0; i < ShownGuns; i++)
            {
                entry.gunContainers[i]?.SetActive(i < shown);
                if (i >= shown) continue;
                if (entry.gunLvlTexts[i]) entry.gunLvlTexts[i]!.Value = guns[i].uV.ToString(CultureInfo.InvariantCulture);
                var gun = gunLookup(guns[i].gI);
                if (entry.gunNameTexts[i]) entry.gunNameTexts[i]!.Value = "";
                if (gun is not null && gunPicture?.Invoke(gun) is { } gp && entry.gunContainers[i]?.Transform.Find("Picture")?.GameObject.GetComponent<Image>() is { } img)
                    img.Sprite = gp;
            }
            entry.gunCount = shown;
            if (entry.lvlText) entry.lvlText!.Value = robot.uV.ToString(CultureInfo.InvariantCulture);
            obj.SetActive(true);
            // init runs once the entry's fields are filled and its object is active.
            entry.init();
            robotList.Add(entry);
        }
    }
}
