using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home for a player past the tutorial, then the free reward ladder: "FreeRewardFirst"
/// as a new player finds it (it opens by itself), "FreeRewardClimb" with two steps taken, "FreeRewardVideo"
/// pressing the next step's watch button once a video is ready (the sample video plays and pays it),
/// "FreeRewardChest" the same for the last step, whose gold chest the chest screen opens, and "FreeRewardDone"
/// with all four taken. "RewardInfoGoldChests" shows the reward info dialog for a calendar
/// day of four gold chests, "RewardInfoSilver" and "RewardInfoRobotBp" for a currency and a blueprint kind.
/// Nothing is saved for the demo's sake; run it on a data folder of its own (<c>--data-dir</c>).
/// </summary>
public sealed class FreeRewardDemo : Behaviour
{
    public enum Stage
    {
        First,
        Climb,
        Video,
        Chest,
        Done,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
    [
        .. Enum.GetValues<Stage>().Select(s => ("FreeReward" + s, (Action)(() => build(s, null)))),
        ("RewardInfoGoldChests", () => build(Stage.Done, (ItemType.GOLD_CHEST, 4))),
        ("RewardInfoSilver", () => build(Stage.Done, (ItemType.SILVER, 1))),
        ("RewardInfoRobotBp", () => build(Stage.Done, (ItemType.ROBOT_BP, 1))),
    ];

    public Stage stage;
    /// <summary>The item and the calendar day's value the reward info dialog shows; none for the ladder.</summary>
    public (ItemType type, int value)? info;
    private bool _opened, _pressed;
    private int _framesToPanel = -1;

    public static void build(Stage stage, (ItemType, int)? info)
    {
        var go = new GameObject("FreeRewardDemo");
        DontDestroyOnLoad(go);
        var demo = go.AddComponent<FreeRewardDemo>();
        demo.stage = stage;
        demo.info = info;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (MainMenuManager.instance is not { isReady: true } home) return;
        if (_framesToPanel > 0 && --_framesToPanel == 0) open(home);
        // The next step's watch button, pressed once a video has loaded.
        if (stage is Stage.Video or Stage.Chest && !_pressed && FreeRewardPanelControl.instance is { content.ActiveSelf: true, claimedRewardIndex: < FreeRewardPanelControl.StepCount } ladder
            && ladder.collectButtons[ladder.claimedRewardIndex]?.GetComponent<Button>() is { } watch && watch.IsInteractable())
        {
            _pressed = true;
            watch.Click();
        }
        if (_opened) return;
        _opened = true;
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        // Past the tutorial, in memory only.
        DemoHomes.pastTutorial(u, ladderOpensItself: true);
        u.totalPlayCount = Math.Max(u.totalPlayCount, 5);
        u.level = stage == Stage.First ? 3 : 12;
        u.freeRewardCnt = stage switch { Stage.First => 0, Stage.Chest => 3, Stage.Done => 4, _ => 2 };
        _framesToPanel = 30;
    }

    private void open(MainMenuManager home)
    {
        if (info is { } item)
        {
            ChestCurrencySpecDialogPanelControl.setForGiftDay(item.type, item.value);
            var chests = home.GetComponentsInChildren<ChestOpenPanelControl>(true).FirstOrDefault();
            chests?.show();
            chests?.selectChestPanelControl?.chestCurrencySpecDialogPanelControl?.show();
            return;
        }
        // As the start-up shows it after the tutorial; a new player's window opens by itself.
        home.freeRewardPanel?.SetActive(true);
        if (stage != Stage.First) FreeRewardPanelControl.instance?.showHideContent(true);
    }
}
