using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The demo scenes, each opened with <c>--scene Name</c>: the engine's 3D world and UI toolkit, the
/// arenas with twelve robots, a firing range per gun kind and a range per ability.
/// </summary>
public static class DemoScenes
{
    /// <summary>Every demo scene: its name and what builds it.</summary>
    public static IReadOnlyList<(string Name, Action Build)> Table { get; } =
    [
        ("EngineDemo", EngineDemo.Build),
        ("UiDemo", UiDemo.Build),
        ("UiDemoOpen", UiDemo.BuildOpen),
        ("LayoutDesigner", () => BattleUiBuilder.buildDesigner()),
        ("ArenaDunes", () => arena(ArenaScenes.Dunes)),
        ("ArenaFoundry", () => arena(ArenaScenes.Foundry)),
        ("ArenaGlacier", () => arena(ArenaScenes.Glacier)),
        ("ArenaScripted", () => arena(ArenaScenes.Dunes, walkTurnAndFly)),
        ("ArenaFirstPerson", () => arena(ArenaScenes.Dunes, FirstPersonDemo.tapViewThenStep)),
        ("ArenaFirstPersonHumanoid", () => arena(ArenaScenes.Dunes, FirstPersonDemo.tapViewThenStep, RobotModelBuilder.designRows().First(r => r.isHumanoid).id)),
        ("ArenaTraffic", () => ArenaSceneryDemo.traffic(ArenaScenes.Dunes)),
        ("ArenaEffects", () => ArenaSceneryDemo.effects(ArenaScenes.Dunes, pond: false)),
        ("ArenaPond", () => ArenaSceneryDemo.effects(ArenaScenes.Glacier, pond: true)),
        ("ArenaBaseCapture", () => withControls(() => BaseStationDemo.build(ArenaScenes.Foundry))),
        ("PowerUpButtons", () => PowerUpDemo.build(false)),
        ("PowerUpStorm", () => PowerUpDemo.build(true)),
        .. LeaderboardDemo.scenes(),
        .. ClanFormDemo.scenes(),
        .. GiftCodeDemo.scenes(), .. FeedbackDemo.scenes(),
        .. PowerUpDemo.kindScenes(),
        ("LootDrop", LootDemo.Build),
        ("LootFillDemo", () => LootBoxDemo.build(open: false)),
        ("LootOpenDemo", () => LootBoxDemo.build(open: true)),
        ("HangarDemo", HangarDemo.build),
        ("BpProductionDemo", () => Production.BpProductionDemo.build(Zorbex.Game.Core.Record.BpProductType.ROBOT)),
        ("BpProductionPowerUpsDemo", () => Production.BpProductionDemo.build(Zorbex.Game.Core.Record.BpProductType.POWERUP)),
        ("GunListDemo", () => GunScreen.GunListDemo.build(GunScreen.GunListDemo.Stage.Inventory)),
        ("GunStoreDemo", () => GunScreen.GunListDemo.build(GunScreen.GunListDemo.Stage.Store)),
        ("GunSpecDialogDemo", () => GunScreen.GunListDemo.build(GunScreen.GunListDemo.Stage.SpecDialog)),
        ("GunSlotsDemo", () => GunScreen.GunListDemo.build(GunScreen.GunListDemo.Stage.RobotSlots)),
        ("RobotListInventory", () => RobotScreen.RobotScreenDemo.build(RobotScreen.RobotScreenDemo.Stage.Inventory)),
        ("RobotListStore", () => RobotScreen.RobotScreenDemo.build(RobotScreen.RobotScreenDemo.Stage.Store)),
        ("RobotModelView", () => RobotScreen.RobotScreenDemo.build(RobotScreen.RobotScreenDemo.Stage.ModelView)),
        ("RobotSpecDialog", () => RobotScreen.RobotScreenDemo.build(RobotScreen.RobotScreenDemo.Stage.SpecDialog)),
        ("ScoreBoardDemo", () => MatchEndDemo.build(MatchEndDemo.Stage.ScoreBoard)),
        ("MatchWinnersDemo", () => MatchEndDemo.build(MatchEndDemo.Stage.Winners)),
        ("MatchVictoryDemo", () => MatchEndDemo.build(MatchEndDemo.Stage.Victory)),
        ("MatchBlueprintsDemo", () => MatchEndDemo.build(MatchEndDemo.Stage.VictoryBlueprints)),
        ("MatchDefeatDemo", () => MatchEndDemo.build(MatchEndDemo.Stage.Defeat)),
        ("BattleHangarDemo", () => BattleHudDemo.build(BattleHudDemo.Stage.Hangar)),
        ("BattleHudDemo", () => BattleHudDemo.build(BattleHudDemo.Stage.Combat)),
        ("BattlePauseDemo", () => BattleHudDemo.build(BattleHudDemo.Stage.Pause)),
        ("BattleFirstPersonDemo", () => BattleHudDemo.build(BattleHudDemo.Stage.FirstPerson)),
        ("BattleSpectatorDemo", () => BattleHudDemo.build(BattleHudDemo.Stage.Spectator)),
        ("BattleHangarPauseDemo", () => BattleHudDemo.build(BattleHudDemo.Stage.HangarPause)),
        ("BattleDeathHangarDemo", () => BattleHudDemo.build(BattleHudDemo.Stage.DeathHangar)),
        ("MatchSearchingDemo", () => MatchMakingDemo.build(error: false)),
        ("MatchErrorDemo", () => MatchMakingDemo.build(error: true)),
        .. SquadSearchDemo.scenes(),
        .. HomeTourDemo.scenes(),
        .. LoadoutDemo.scenes(),
        ("BpOfferDemo", () => BpOfferDemo.build(goldMain: false)),
        ("BpOfferGoldDemo", () => BpOfferDemo.build(goldMain: true)),
        ("PaintJobsDemo", () => RobotScreen.PaintJobsDemo.build(pick: 2)),
        ("PaintJobsGoldDemo", () => RobotScreen.PaintJobsDemo.build(pick: 3)),
        .. StoreDemo.scenes(),
        .. FreeRewardDemo.scenes(),
        .. LeaguesDemo.scenes(),
        .. EventsDemo.scenes(),
        .. Zorbex.Game.Content.Store.BundleOfferDemo.scenes(),
        .. PremiumOffersDemo.scenes(),
        .. GiftsDemo.scenes(),
        .. SquadLobbyDemo.scenes(),
        .. LevelMapDemo.scenes(),
        .. MissionsDemo.scenes(),
        .. ChallengesDemo.scenes(),
        .. ProfileDemo.scenes(),
        .. ClanSearchDemo.scenes(),
        .. UpgradeDemo.scenes(),
        .. ActiveEventDemo.scenes(),
        .. ClanDemo.scenes(),
        .. ChatPanelDemo.scenes(),
        .. CustomMatchDemo.scenes(),
        ("GunRangeEnergy", () => gunRange("energy")),
        ("GunRangeFire", () => gunRange("fire")),
        ("GunRangeLaser", () => gunRange("laser")),
        ("GunRangeLightning", () => gunRange("lightning")),
        ("GunRangeRocket", () => gunRange("rocket")),
        .. Enum.GetValues<Ability>().Select(a => (abilityName(a), (Action)(() => abilityRange(a)))),
    ];

    public static void RegisterAll()
    {
        foreach (var (name, build) in Table) SceneManager.Register(name, build);
    }

    /// <summary><c>AbilityDash</c> for <c>DASH</c>: the kind's name with only its first letter upper case.</summary>
    private static string abilityName(Ability ability) => "Ability" + ability.ToString()[0] + ability.ToString()[1..].ToLowerInvariant();

    private static void ensureGLUtils()
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
    }

    /// <summary>
    /// An arena with twelve robots, six a side, and the battle controls: WASD or the arrows (or the
    /// on-screen stick) walk, Space flies, a mouse drag on the right half turns the head, V switches the view.
    /// </summary>
    /// <param name="script">Input fed by the scene itself, frame by frame (none: the player drives).</param>
    /// <param name="playerDesignId">The design of the player's robot; the first design when none.</param>
    private static void arena(ArenaStyle style, ArenaDemoDriver.Script? script = null, int? playerDesignId = null)
    {
        ensureGLUtils();
        ArenaDemoMatch.start(style, 12, gathered: true, playerDesignId);
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
        var driver = new GameObject("ArenaDemoDriver").AddComponent<ArenaDemoDriver>();
        driver.script = script;
    }

    private static void withControls(Action build)
    {
        ensureGLUtils();
        build();
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
    }

    /// <summary>The firing range: the player's robot fires two guns of one kind at an enemy dummy ahead.</summary>
    private static void gunRange(string kind)
    {
        ensureGLUtils();
        GunRangeMatch.start(kind);
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
    }

    /// <summary>The ability range: the player's robot uses the ability in front of an enemy.</summary>
    private static void abilityRange(Ability ability)
    {
        ensureGLUtils();
        AbilityRange.start(ability);
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
    }

    /// <summary>The scripted arena's run: walk, turn, drag the head, fly up, fly forward, land.</summary>
    private static void walkTurnAndFly(InputSystem input, int f)
    {
        switch (f)
        {
            case 10: input.KeyDown(KeyCode.W); break;               // walk forward
            case 90: input.KeyDown(KeyCode.D); break;               // and turn right
            case 150: input.KeyUp(KeyCode.D); break;
            case 160: input.MouseMove(new Vector2(900f, 360f)); break;
            case 161: input.MouseButton(0, true); break;            // drag the head on the right half
            case 200: input.MouseButton(0, false); break;
            case 210: input.TapKey(KeyCode.Space); break;           // fly
            case 330: input.TapKey(KeyCode.Space); break;           // stop flying: fall and land
            case 420: input.KeyUp(KeyCode.W); break;
        }
        if (f is > 161 and < 200) input.MouseMove(new Vector2(900f + (f - 161) * 6f, 360f));
    }
}
