using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Loot;

/// <summary>
/// A loot item lying where a robot fell. It is this client's alone: it draws its kind, shows a floating
/// label with the time it has left (time runs only while it is seen), and gives the local player's robot
/// mech scraps or a power-up when it touches the item.
/// </summary>
public sealed class LootItemControl : Behaviour, IReadyAhead
{
    /// <summary>The model address of each kind, by its value.</summary>
    public static readonly string[] meshAddresses =
    [
        "LootItemScrapMesh", "LootItemHealthMesh", "LootItemBulletMesh", "LootItemShieldMesh", "LootItemDroneMesh", "LootItemArmorMesh",
    ];

    /// <summary>The kind's name in the analytics events, by its value.</summary>
    public static readonly string[] analyticsNames = ["scrap", "health", "bullet", "shield", "drone", "armor"];

    public const string CollapseState = "lootItemCollapse";

    public Transform? itemsContainer, itemMeshContainer;
    public GameObject? tagObj;
    public RectTransform? tagTrans;

    /// <summary>The battle controls, whose crosshair and buttons the label keeps clear of.</summary>
    public Zorbex.Game.Battle.Ui.GunControlPanel? controls;
    public GameObject? scrapsPanel;
    public Text? titleText, title2Text, durationText;
    public Animator? anim;
    public AudioSource? aSource;
    public AudioClip? collectClip, openClip;
    public LootItemType lootType;
    public float duration = 30f;
    public Camera? cam;
    public Vector3 _targetPosition;
    public Transform? trans;
    public int scrapAmount;
    public string s = "s";
    public GameObject? meshObj;
    public Collider? coll;
    public float delay;
    public bool isClaimed;

    /// <summary>Brought from the arena's kept loot items: it is kept again when it goes, for the next drop.</summary>
    public bool fromKeptCopies;

    // Where the label sits in the item's own tree while it is lent to the battle's tag layer.
    private Transform? _tagHome;

    // The model came from the arena's kept models of its kind, and goes back to them with the item.
    private bool _meshKept;

    private static GameRandom dice => SpawnManager.dropRandom ?? GameRandom.Shared;

    protected override void Awake()
    {
        trans = Transform;
        s = secondsUnit();
        prepareScrapTitles();
    }

    private static string secondsUnit() => MultiLangManager.getMultiStr("s") is { Length: > 0 } suffix ? suffix : "s";

    /// <summary>An item kept before the battle: its label's texts change at each drop, so room for the longest now.</summary>
    public void readyAhead(SpareShots? keptShots)
    {
        prepareScrapTitles();
        foreach (var text in (ReadOnlySpan<Text?>)[titleText, title2Text, durationText]) text?.ReserveGlyphs(LabelGlyphs);
        // The routine that brings its model.
        ReserveRoutines(1);
        _meshLoad ??= new MeshLoad(this);
        t_report ??= new Dictionary<string, object>(2);
        // The countdown's texts of the design's duration, which every drop shares.
        if (MetaDataManager.instance is { } meta)
        {
            s = secondsUnit();
            duration = meta.loot_Duration;
            makeSecondsTexts();
        }
        // Where its model hangs at each drop.
        (itemMeshContainer ?? Transform).ReserveChildren(1);
    }

    // More than a label's longest text: a power-up's name, or "+20 MECH SCRAPS" in any of the game's languages.
    private const int LabelGlyphs = 40;

    /// <summary>The power-up a kind fires, or none for scraps.</summary>
    public static PowerUpCardType? powerUpOf(LootItemType kind) => kind switch
    {
        LootItemType.HEALTH => PowerUpCardType.HEALTH,
        LootItemType.BULLET => PowerUpCardType.ENHANCED_BULLET,
        LootItemType.SHIELD => PowerUpCardType.MOBILE_SHIELD,
        LootItemType.DRONE => PowerUpCardType.DRONE_ASSIST,
        LootItemType.ARMOR => PowerUpCardType.ARMOR,
        _ => null,
    };

    /// <summary>The kind whose weight range holds <paramref name="b"/> (ends included), in the design's order; none when no range does.</summary>
    public static LootItemType? kindFor(int b, MetaDataManager meta)
    {
        // In turn, with no table of them made at each drop.
        if (holds(meta.scrap_VisibilityWeight, b)) return LootItemType.SCRAPS;
        if (holds(meta.health_VisibilityWeight, b)) return LootItemType.HEALTH;
        if (holds(meta.shield_VisibilityWeight, b)) return LootItemType.SHIELD;
        if (holds(meta.armor_VisibilityWeight, b)) return LootItemType.ARMOR;
        if (holds(meta.bullet_VisibilityWeight, b)) return LootItemType.BULLET;
        if (holds(meta.drone_VisibilityWeight, b)) return LootItemType.DRONE;
        return null;

        static bool holds(MetaDataManager.lootWeight range, int b) => b >= range.min && b <= range.max;
    }

    /// <summary>The scraps of a scrap item: fewer for each daily loot box opened, never below the floor.</summary>
    public static int scrapsFor(int rolled, int openedDailyLootBoxCount, int decStep, int minScrap) =>
        Math.Max(rolled - openedDailyLootBoxCount * decStep, minScrap);

    /// <summary>The power-up card's shown name: its kind with spaces, localised.</summary>
    private static string powerUpCardName(PowerUpCardType type)
    {
        var key = (uint)type < (uint)s_cardNameKeys.Length && s_cardNameKeys[(int)type] is { } made ? made : cardNameKey(type);
        return MultiLangManager.getMultiStr(key) is { Length: > 0 } name ? name : key;
    }

    private static string cardNameKey(PowerUpCardType type) => type.ToString().Replace('_', ' ');

    // The kinds' texts with spaces, the keys of their shown names: made once, all of them, before the first drop.
    private static readonly string?[] s_cardNameKeys = cardNameKeys();

    private static string?[] cardNameKeys()
    {
        var kinds = Enum.GetValues<PowerUpCardType>();
        var keys = new string?[kinds.Length];
        foreach (var kind in kinds)
            if ((uint)kind < (uint)keys.Length) keys[(int)kind] = cardNameKey(kind);
        return keys;
    }

    // A scrap item's two titles by its scraps, for the unit's text they were made with: those of every amount a drop may
    // give are made as the arena's items are, so a drop builds none. The thread's own, as its language is: battles
    // on other threads (tests) may run in another.
    [ThreadStatic] private static Dictionary<int, (string title, string title2)>? t_scrapTitles;
    [ThreadStatic] private static string? t_scrapTitlesUnit;

    private static (string title, string title2) scrapTitles(int amount)
    {
        var unit = localized("MECH SCRAPS");
        var made = t_scrapTitles ??= new Dictionary<int, (string, string)>(32);
        if (!string.Equals(unit, t_scrapTitlesUnit, StringComparison.Ordinal))
        {
            made.Clear();
            t_scrapTitlesUnit = unit;
        }
        if (!made.TryGetValue(amount, out var titles))
            made[amount] = titles = ("<color=#66aaff><b>+" + amount + "</b></color> " + unit, "+" + amount);
        return titles;
    }

    // The titles of every amount of scraps a drop may give now (the design's range, less the player's loot boxes).
    private static void prepareScrapTitles()
    {
        if (MetaDataManager.instance is not { } meta) return;
        var opened = MultiConnManager.usr.openedDailyLootBoxCount;
        for (var rolled = meta.scrap_MinMax.min; rolled <= meta.scrap_MinMax.max && rolled - meta.scrap_MinMax.min < 1000; rolled++)
            scrapTitles(scrapsFor(rolled, opened, meta.loot_decStep, meta.loot_minScrap));
    }

    /// <summary>Called once by the drop after the item is placed.</summary>
    public void init()
    {
        anim ??= GetComponent<Animator>();
        aSource ??= GetComponent<AudioSource>();
        cam = Camera.Main;
        // The label joins the robots' name tags: one canvas is laid out for all of them.
        if (SpawnManager.instance?.tagParentTrans is { IsDestroyed: false } tags && tagTrans is not null)
        {
            _tagHome = tagTrans.Transform.Parent;
            tagTrans.Transform.SetParent(tags.Transform, false);
        }
        Invoke(nameof(playOpenSoundDelayed), 1f);
        var meta = MetaDataManager.instance;
        if (meta is null)
        {
            CsDebug.LogWarning("LootItemControl: no design data; the item keeps its template's kind");
            startMeshLoad();
            return;
        }

        duration = meta.loot_Duration;
        makeSecondsTexts();
        // The label's texts and place are set in the frame that makes the item, so its first layout is that frame's.
        if (durationText is not null) durationText.Value = secondsText(duration);
        var rolled = dice.Range(meta.scrap_MinMax.min, meta.scrap_MinMax.max + 1);
        scrapAmount = scrapsFor(rolled, MultiConnManager.usr.openedDailyLootBoxCount, meta.loot_decStep, meta.loot_minScrap);

        var b = dice.Range(0, meta.loot_sumWeight);
        if (kindFor(b, meta) is { } kind)
        {
            lootType = kind;
            if (kind == LootItemType.SCRAPS)
            {
                var (title, title2) = scrapTitles(scrapAmount);
                if (titleText is not null) titleText.Value = title;
                if (title2Text is not null) title2Text.Value = title2;
                logEvent("loot_decide", "scrap", scrapAmount);
            }
            else
            {
                if (titleText is not null) titleText.Value = powerUpCardName(powerUpOf(kind)!.Value);
                logEvent("loot_decide", analyticsNames[(int)kind], 1);
            }
        }
        placeTag();
        startMeshLoad();
    }

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } text ? text : key;

    // The report's table, kept and filled again for each report (the analytics read it as it is sent); a report sent
    // while another is being sent gets a new one. One for each thread that runs battles.
    [ThreadStatic] private static Dictionary<string, object>? t_report;
    [ThreadStatic] private static bool t_reporting;

    private static void logEvent(string name, string type, int count)
    {
        var report = t_reporting ? new Dictionary<string, object>(2) : t_report ??= new Dictionary<string, object>(2);
        var kept = !t_reporting;
        t_reporting = true;
        try
        {
            report.Clear();
            report["type"] = type;
            report["count"] = BoxedInts.Of(count);
            LogEventHelper.LogEvent(name, report, 1f);
        }
        finally
        {
            report.Clear();
            if (kept) t_reporting = false;
        }
    }

    /// <summary>Loads the kind's model under the mesh container; the item can be picked up only once it is there.</summary>
    public IEnumerator initMesh()
    {
        // The catalogue hands the model over on a later frame, as a download would.
        yield return null;
        loadMesh();
    }

    // The model's load as a routine of the item's own, kept with it and run again for its next drop under its kept
    // handle: a drop starts no new routine object. One still waiting (a second drop in the same frame) leaves the next
    // to a routine of its own.
    [KeptOnReuse] private MeshLoad? _meshLoad;

    private void startMeshLoad()
    {
        var load = _meshLoad ??= new MeshLoad(this);
        if (load.handle.IsRunning) StartCoroutine(initMesh());
        else StartCoroutine(load.restart(), load.handle);
    }

    private sealed class MeshLoad(LootItemControl item) : IEnumerator
    {
        public readonly Routine handle = Routine.Unstarted();
        private bool _waited;

        public object? Current => null;

        public MeshLoad restart()
        {
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                // The catalogue hands the model over on a later frame, as a download would.
                _waited = true;
                return true;
            }
            item.loadMesh();
            return false;
        }

        public void Reset() => _waited = false;
    }

    private void loadMesh()
    {
        var address = meshAddresses[(int)lootType];
        var under = itemMeshContainer ?? Transform;
        GameObject? mesh;
        if (SpawnManager.instance is { } spawner && spawner.keepsPickup(address))
        {
            mesh = spawner.takePickup(address, under.Position, under.Rotation, under);
            // In the template's own place under the container, as a new copy is.
            if (mesh is not null && Zorbex.Engine.Content.Load(address) is { } template)
            {
                mesh.Transform.LocalPosition = template.Transform.LocalPosition;
                mesh.Transform.LocalRotation = template.Transform.LocalRotation;
            }
            _meshKept = mesh is not null;
        }
        else mesh = Zorbex.Engine.Content.Instantiate(address, under);
        if (mesh is null)
        {
            CsDebug.LogError("LootItemControl: no model at " + address);
            return;
        }
        meshObj = mesh;
        if (coll is not null) coll.Enabled = true;
    }

    // The countdown's texts, one per whole second, made with the item: the label changes in frames that make nothing.
    // Items of the same duration and unit share the last ones made (texts never change), so a kept item brought back
    // for the next drop makes none; it keeps its own until its drop sets them (the template's empty list would be
    // copied anew).
    [KeptOnReuse] private string[] _secondsTexts = [];
    [ThreadStatic] private static string[]? t_lastSecondsTexts;
    [ThreadStatic] private static string? t_lastSecondsUnit;

    private void makeSecondsTexts()
    {
        var n = Math.Max((int)MathF.Ceiling(duration), 0) + 1;
        if (t_lastSecondsTexts is { } last && last.Length == n && string.Equals(t_lastSecondsUnit, s, StringComparison.Ordinal))
        {
            _secondsTexts = last;
            return;
        }
        _secondsTexts = new string[n];
        for (var i = 0; i < n; i++) _secondsTexts[i] = i.ToString(CultureInfo.InvariantCulture) + s;
        (t_lastSecondsTexts, t_lastSecondsUnit) = (_secondsTexts, s);
    }

    /// <summary>The time left in whole seconds with the unit, as "{0:0}" rounds it.</summary>
    internal string secondsText(float left)
    {
        var whole = (int)Math.Round(Math.Max(left, 0f), MidpointRounding.AwayFromZero);
        if (whole >= _secondsTexts.Length) makeSecondsTexts();
        return whole < _secondsTexts.Length ? _secondsTexts[whole] : whole.ToString(CultureInfo.InvariantCulture) + s;
    }

    public void playOpenSoundDelayed() => aSource?.PlayOneShot(openClip);

    /// <summary>
    /// Removes the item; the collapse animation calls it at its end. One of the arena's kept items takes its label back
    /// and lets its model go to the kept models, whole as it was made, and is kept for the next drop.
    /// </summary>
    public void destroyLootItem()
    {
        if (!fromKeptCopies)
        {
            Destroy(GameObject);
            return;
        }
        if (tagTrans is { IsDestroyed: false } label && _tagHome is { IsDestroyed: false } home && label.Transform.Parent != home)
        {
            tagObj?.SetActive(false);
            label.Transform.SetParent(home, false);
        }
        if (_meshKept && meshObj is { IsDestroyed: false } mesh && mesh.Transform.IsChildOf(Transform))
        {
            mesh.Transform.SetParent(null, true);
            Keep(mesh);
        }
        _meshKept = false;
        meshObj = null;
        Keep(GameObject);
    }

    protected override void OnDestroy()
    {
        // A label lent to the battle's tag layer goes with its item.
        if (tagObj is { IsDestroyed: false } label && !label.Transform.IsChildOf(Transform)) Destroy(label);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        delay += dt;
        if (tagObj is not null && tagObj.ActiveSelf) duration -= dt;
        if (duration <= 0f || RobotMatch.current?.currentGameState != RobotMatchState.PLAY)
        {
            destroyLootItem();
            return;
        }
        if (delay > 0.2f)
        {
            delay = 0f;
            if (durationText is not null) durationText.Value = secondsText(duration);
        }

        placeTag();
    }

    /// <summary>The label over the item, where the camera sees it, and shown only while the item is in front of it.</summary>
    private void placeTag()
    {
        var camera = cam is { IsDestroyed: false } ? cam : cam = Camera.Main;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint((trans ?? Transform).Position - new Vector3(0f, 3f, 0f));
        _targetPosition = new Vector3(p.X, p.Y, Math.Clamp(p.Z, -100f, 100f));
        if (tagTrans?.ParentRect is { } parent && parent.ScreenPointToLocal(new Vector2(p.X, p.Y), out var local))
            tagTrans.AnchoredPosition = local;
        var seen = _targetPosition.Z >= 0f;
        // Never over the crosshair or a button: the controls and the aim come first.
        if (seen && tagTrans is not null && (controls ??= SpawnManager.instance?.gunControlPanel) is { } panel && panel.coversKeepClear(tagTrans)) seen = false;
        if (tagObj is not null && tagObj.ActiveSelf != seen) tagObj.SetActive(seen);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var robot = other.GameObject.GetComponent<PlayerControl>();
        // The local player's robot takes it, whoever drives it (the player, or a bot in the player's seat).
        if (robot is null || !(robot.isPlayerRobot || robot.owner is { isMyPlayer: true }) || isClaimed) return;
        isClaimed = true;
        aSource?.PlayOneShot(collectClip);
        meshObj?.SetActive(false);
        if (lootType == LootItemType.SCRAPS)
        {
            scrapsPanel?.SetActive(true);
            MultiConnManager.usr.sessionLootCount += scrapAmount;
            UsrDbManager.instance?.saveLocalAfterBattle();
            logEvent("loot_action", "scrap", scrapAmount);
        }
        else if (powerUpOf(lootType) is { } powerUp)
        {
            robot.GeneratePowerUp(powerUp);
            logEvent("loot_action", analyticsNames[(int)lootType], 1);
        }
        anim?.Play(CollapseState);
    }
}
