using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// One power-up button of the battle: a cycle of uses bought with one charge of the player's stock,
/// a reload between uses, the running time of the power-up, and a slow refill once the cycle is spent.
/// </summary>
public sealed class PowerupInGameButtonControl : Behaviour
{
    /// <summary>Reload between two uses of one cycle, and the missile storm's wait on entering the battle.</summary>
    public const float ReloadTime = 5f;
    public const float StormReloadTime = 25f;

    /// <summary>A heal is still running when the robot healed less than this long ago.</summary>
    public const float HealLockTime = 0.25f;

    /// <summary>Presses closer together than this are ignored.</summary>
    public const float PressInterval = 1f;

    public PowerupListControl? plc;
    public Image? disableImg, img, minusImg, refillImg, timeoutImg, reloadImg, restrictedImg;
    public GameObject? countObj;
    public Text? countText;
    public float destroyTime, maxDestroyTime;
    public float fillAmounth;
    public float reloadAmounth, maxReloadAmounth;
    public Button? button;
    public PowerUpCardType type;
    public PowerUpTable? meta;
    public int usageCount;
    public int rate;
    public bool isEmpty = true;
    public int level;
    public string shortName = "";
    public float lastClickTime = -1000f;

    /// <summary>The label standing in for the icon when the resources bring no sprite.</summary>
    public Text? nameText;

    private bool _bound;

    public bool interactable => button?.Interactable ?? false;

    public void init(PowerUpCardType type)
    {
        isEmpty = false;
        this.type = type;
        if (button is not null && !_bound)
        {
            button.OnClick.AddListener(OnClick);
            _bound = true;
        }
        meta = PowerupListControl.powerUpRow(type);
        shortName = PowerUpCard.getName(type);
        if (img is not null)
        {
            img.Sprite = PowerupListControl.iconFor(shortName) ?? img.Sprite;
            img.Enabled = true;
        }
        if (nameText is not null) nameText.Value = PowerupListControl.text(shortName);
        level = Math.Max(PowerupListControl.claimedLevel(type) - 1, 0);
        rate = meta is null ? 0 : (int)(meta.rate + meta.rateUpg * level);
        usageCount = 0;
        fillAmounth = 0f;
        reloadAmounth = 0f;
        isOutOfStock = false;
        if (countText is not null) countText.Value = rate.ToString();
        setInteractable(true);
        fill(refillImg, 0f);
        fill(timeoutImg, 0f);
        destroyTime = 0f;
        countObj?.SetActive(rate > 1);
        show(disableImg, false);
        show(minusImg, false);
        show(reloadImg, false);
        if (PowerupListControl.getPowerupCount(type) < 1)
        {
            showEmptyStock();
            return;
        }
        if (type == PowerUpCardType.MISSILE_STORM)
        {
            reloadAmounth = maxReloadAmounth = StormReloadTime;
            show(reloadImg, true);
            fill(reloadImg, 1f);
            applyUsageUIChanges();
        }
        else
        {
            maxReloadAmounth = ReloadTime;
        }
    }

    public void EmptyInit()
    {
        isEmpty = true;
        setInteractable(false);
        show(img, false);
        show(disableImg, false);
        show(minusImg, true);
        countObj?.SetActive(false);
        show(refillImg, false);
        show(timeoutImg, false);
        show(reloadImg, false);
        GameObject.SetActive(false);
    }

    public void OnClick()
    {
        // Without a robot a press would spend a charge on nothing.
        if (isEmpty || plc?.robot is not { } robot) return;
        var now = Time.GameTime;
        if (type is PowerUpCardType.AREA_HEALTH or PowerUpCardType.HEALTH && now - robot.lastHealTime < HealLockTime) return;
        if (now - lastClickTime < PressInterval) return;
        // A spent cycle waits for its refill, whatever reaches the press.
        if (usageCount >= rate || reloadAmounth > 0f) return;
        // One charge buys one cycle: the stock is checked as each cycle starts, so it never goes below 0.
        if (usageCount == 0)
        {
            if (PowerupListControl.getPowerupCount(type) < 1)
            {
                showEmptyStock();
                return;
            }
            PowerupListControl.decPowerupCount(type);
        }
        lastClickTime = now;
        usageCount++;
        if (usageCount < rate)
        {
            reloadAmounth = maxReloadAmounth;
            show(reloadImg, true);
            fill(reloadImg, 1f);
        }
        // Each use counts for the match's power-up tasks.
        if (robot.owner is { } self)
        {
            self.usedPuCount++;
            self.powerupUses[(int)type] = self.powerupUses.GetValueOrDefault((int)type) + 1;
        }
        robot.GeneratePowerUp(type);
        LogEventHelper.LogEvent("PowerUp", new Dictionary<string, object> { ["name"] = shortName, ["level"] = level, ["action"] = "battle" });
        applyUsageUIChanges();
    }

    /// <summary>No charge left to start a cycle with: greyed with the empty-stock mark.</summary>
    public bool isOutOfStock { get; private set; }

    private void showEmptyStock()
    {
        isOutOfStock = true;
        setInteractable(false);
        show(disableImg, true);
        show(minusImg, true);
        countObj?.SetActive(false);
    }

    public void applyUsageUIChanges()
    {
        // A button without stock keeps its empty look whatever its counters say.
        if (isOutOfStock)
        {
            showEmptyStock();
            return;
        }
        if (usageCount < rate)
        {
            var ready = reloadAmounth <= 0f;
            setInteractable(ready);
            show(disableImg, !ready);
            show(reloadImg, !ready);
        }
        else
        {
            setInteractable(false);
            show(disableImg, true);
        }
        if (countText is not null) countText.Value = (rate - usageCount).ToString();
    }

    /// <summary>One frame of the running-time and reload rings; a running power-up holds the reload.</summary>
    public void tick(float dt)
    {
        if (isEmpty) return;
        if (destroyTime > 0f)
        {
            destroyTime -= dt;
            fill(timeoutImg, maxDestroyTime > 0f ? Math.Max(destroyTime, 0f) / maxDestroyTime : 0f);
        }
        else if (reloadAmounth > 0f)
        {
            reloadAmounth -= dt;
            fill(reloadImg, maxReloadAmounth > 0f ? Math.Max(reloadAmounth, 0f) / maxReloadAmounth : 0f);
            if (reloadAmounth <= 0f) applyUsageUIChanges();
        }
        if (type is PowerUpCardType.AREA_HEALTH or PowerUpCardType.HEALTH && destroyTime <= 0f && reloadAmounth <= 0f && plc?.robot is { } r)
            show(restrictedImg, Time.GameTime - r.lastHealTime < HealLockTime);
    }

    /// <summary>The map was closed without a target: the storm's use comes back at once.</summary>
    public void mapCanceled()
    {
        if (isEmpty || type != PowerUpCardType.MISSILE_STORM) return;
        fillAmounth = 0f;
        fill(refillImg, 0f);
        usageCount = 0;
        applyUsageUIChanges();
    }

    private void setInteractable(bool on)
    {
        if (button is not null) button.Interactable = on;
    }

    private static void show(Image? image, bool on) => image?.GameObject.SetActive(on);

    internal static void fill(Image? image, float amount)
    {
        if (image is not null) image.FillAmount = Math.Clamp(amount, 0f, 1f);
    }
}
