using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The name tag that floats over a robot other than the player's own: red and nameless over
/// opponents, blue with name, flag and health over allies. It follows its robot on screen after each
/// frame and removes itself once the robot is gone.
/// </summary>
public sealed class TagControl : Behaviour
{
    public static readonly Color Blue = new(0.15f, 0.55f, 1f, 1f);
    public static readonly Color OpponentTagColor = new(1f, 0f, 0f, 1f);
    public static readonly Color OpponentNameColor = new(0.7f, 0f, 0f, 1f);

    public GameObject? content;
    public GameObject? healthBar;
    public Image? healthFill;
    public Text? nameText;
    public Image? flagImage;
    public Image? tagImage;
    public Image? stealthImage;
    public GameObject? realImage;
    public PlayerControl? pControl;
    public RectTransform? trans;
    public Vector3 _targetPosition;
    public Camera? cam;

    /// <summary>The battle controls, whose crosshair and buttons the tag keeps clear of.</summary>
    public GunControlPanel? controls;
    public bool currentStealth;
    public bool isDebugMode;
    public bool isOpponent;
    public float currentUsedHealth;

    /// <summary>Whether the design data hides enemies nobody has locked.</summary>
    public static Func<bool> hiddenEnemies = () => MetaDataManager.instance?.isHiddenEnemies ?? true;

    /// <summary>The developer switch that marks the robots this client drives.</summary>
    public static Func<bool> debugSwitch = () => false;

    /// <summary>The robot is in stealth; the abilities decide.</summary>
    public static Func<PlayerControl, bool> isStealthed = pc => pc.isStealthAbility;

    /// <summary>The robot stands inside a dark cloud; the abilities decide.</summary>
    public static Func<PlayerControl, bool> isInDarkCloud = pc => pc.isInDarkCloud;

    /// <summary>A participant's flag picture, when the flags are loaded.</summary>
    public static Func<SessionPlayerManager.SessionPlayer, Sprite?> flagSprite = p => p.flagImg;

    public void init(PlayerControl pControl, Camera? cam, bool isOpponent)
    {
        stealthImage?.GameObject.SetActive(false);
        nameText?.GameObject.SetActive(false);
        flagImage?.GameObject.SetActive(false);
        realImage?.SetActive(false);
        this.pControl = pControl;
        this.cam = cam;
        this.isOpponent = isOpponent;
        trans = GetComponent<RectTransform>();
        var owner = pControl.owner;
        if (nameText is not null) nameText.Value = owner?.name ?? "";
        isDebugMode = debugSwitch();
        currentStealth = false;
        currentUsedHealth = pControl.usedHealth;
        if (isOpponent)
        {
            if (tagImage is not null) tagImage.Color = OpponentTagColor;
            if (nameText is not null) nameText.Color = OpponentNameColor;
            healthBar?.SetActive(false);
        }
        else
        {
            if (tagImage is not null) tagImage.Color = Blue;
            if (nameText is not null)
            {
                nameText.Color = Blue;
                nameText.GameObject.SetActive(true);
            }
            // No picture, no flag: an empty frame says nothing.
            if (flagImage is not null && owner is { flagIndex: >= 0 } && flagSprite(owner) is { } flag)
            {
                flagImage.Sprite = flag;
                flagImage.GameObject.SetActive(true);
            }
            healthBar?.SetActive(true);
            setHealthFill();
        }
        if (stealthImage is not null && tagImage is not null) stealthImage.Color = tagImage.Color;
        tagImage?.GameObject.SetActive(true);
        content?.SetActive(false);
    }

    protected override void LateUpdate() => refresh();

    /// <summary>The tag's frame: follow the robot on screen and decide whether it shows.</summary>
    public void refresh()
    {
        var pc = pControl;
        if (pc is null || pc.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        if (isOpponent && hiddenEnemies() && pc.lockedOpponentCount < 1)
        {
            content?.SetActive(false);
            return;
        }
        // Bots change hands, so the mark follows whoever drives the robot now.
        if (isDebugMode) realImage?.SetActive(pc.isMine);

        var stealth = isStealthed(pc);
        if (stealth != currentStealth)
        {
            stealthImage?.GameObject.SetActive(stealth);
            tagImage?.GameObject.SetActive(!stealth);
            currentStealth = stealth;
        }

        var camera = cam is { IsDestroyed: false } ? cam : cam = Camera.Main;
        if (camera is null)
        {
            content?.SetActive(false);
            return;
        }
        var head = pc.camHeadTrans?.Position ?? pc.Transform.Position;
        var p = camera.WorldToScreenPoint(head);
        _targetPosition = new Vector3(p.X, p.Y, Math.Clamp(p.Z, -100f, 100f));
        var parent = trans?.ParentRect;
        if (trans is not null && parent is not null && parent.ScreenPointToLocal(new Vector2(p.X, p.Y), out var local))
            trans.AnchoredPosition = local;

        var alive = pc.healthCapacity - pc.usedHealth > 0f && !pc.isDead;
        var show = pc.instanceId != GunControlPanel.lockedInstanceId && alive && _targetPosition.Z >= 0f && !isInDarkCloud(pc);
        // Never over the crosshair or a button: the controls and the aim come first.
        if (show && trans is not null && (controls ??= SpawnManager.instance?.gunControlPanel) is { } panel && panel.coversKeepClear(trans)) show = false;
        if (content is not null && content.ActiveSelf != show) content.SetActive(show);

        if (show && !isOpponent && pc.usedHealth != currentUsedHealth)
        {
            currentUsedHealth = pc.usedHealth;
            setHealthFill();
        }
    }

    private void setHealthFill()
    {
        if (healthFill is null || pControl is null) return;
        var cap = pControl.healthCapacity;
        healthFill.FillAmount = cap > 0f ? Mathx.Clamp01(1f - pControl.usedHealth / cap) : 0f;
    }
}
