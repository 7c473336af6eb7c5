/*
 * Shows one blueprint reward and animates its progress. The caller sets the held count, the
 * maximum and the two ready flags, then calls init, which resets the card and picks the visible
 * parts by type. Update then drives step each frame, which advances the number, reveals a badge
 * when counting ends and moves the progress bar. Number and bar run at separate speeds, so one may
 * finish before the other.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Cards;

/// <summary>
/// One card of an opened chest: its picture, name and the blueprints it brings, with a counter that
/// counts up from what was held toward the next level or copy, and a badge once it gets there.
/// </summary>
public sealed class BluePrintCardControl : Behaviour
{
    public const float StepSeconds = 0.05f;

    public GameObject? titleObj;
    public GameObject? robotImageObj;
    public GameObject? gunImageObj;
    public GameObject? othersImageObj;
    public GameObject? goldContentObj;
    public GameObject? progressPanel;
    public GameObject? readyToUse;
    public GameObject? readyToUpgrade;

    public Text? quantityText;
    public Text? nameText;
    public Text? goldText;
    public Text? procText;
    public Text? levelText;

    public Image? robotImg;
    public Image? gunImg;
    public Image? othersImg;
    public Image? procImg;
    public Image? preProcImg;
    public Image?[] gunImages = [];

    public int level;
    public int maxCardCount;
    public int consumedCardCount;
    public int newCardCount;
    public int availCardCount;
    public bool isReadyToUse;
    public bool isReadyToUpgrade;
    public bool isReadySetted;
    public BluePrintType type;
    public float incDelay;

    public void init(BluePrintType type, int quantity, string nameStr, int goldQuantity)
    {
        // Reads consumedCardCount, as the bars below read maxCardCount, so both must be set before
        // this call.
        availCardCount = consumedCardCount;
        newCardCount = quantity;
        this.type = type;
        titleObj?.SetActive(true);
        progressPanel?.SetActive(true);
        robotImageObj?.SetActive(false);
        gunImageObj?.SetActive(false);
        othersImageObj?.SetActive(false);
        goldContentObj?.SetActive(false);
        switch (type)
        {
            case BluePrintType.ROBOT: robotImageObj?.SetActive(true); break;
            case BluePrintType.GUN: gunImageObj?.SetActive(true); break;
            case BluePrintType.OTHERS: othersImageObj?.SetActive(true); break;
            // Gold has no progress to show; the counter still runs behind the hidden panel, and
            // step skips the badges for this type.
            case BluePrintType.GOLD:
                titleObj?.SetActive(false);
                progressPanel?.SetActive(false);
                goldContentObj?.SetActive(true);
                break;
        }
        if (quantityText) quantityText!.Value = "+" + quantity.ToString(CultureInfo.InvariantCulture);
        if (nameText) nameText!.Value = nameStr;
        if (goldText) goldText!.Value = "+" + goldQuantity.ToString(CultureInfo.InvariantCulture);
        // This bar jumps straight to the final share and is the goal that procImg moves toward in
        // step.
        if (preProcImg) preProcImg!.FillAmount = fraction(consumedCardCount + newCardCount);
        if (procImg) procImg!.FillAmount = fraction(availCardCount);
        showCount();
        readyToUse?.SetActive(false);
        readyToUpgrade?.SetActive(false);
        // Cleared so that a card initialised again can show its badges once more.
        isReadySetted = false;
        incDelay = 0f;
    }

    /// <summary>
    /// 30 of 40 gives 0.75, and 50 of 40 is held at 1. A maximum of zero or less counts as full,
    /// which also avoids dividing by zero.
    /// </summary>
    private float fraction(int count) => maxCardCount > 0 ? Math.Clamp(count / (float)maxCardCount, 0f, 1f) : 1f;

    private void showCount()
    {
        if (procText) procText!.Value = availCardCount.ToString(CultureInfo.InvariantCulture) + "/" + maxCardCount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update() => step(Time.DeltaTime);

    /// <summary>One frame of the count-up: a step each 0.05 s, by 10 while more than 10 remain; the bar eases after.</summary>
    public void step(float dt)
    {
        var target = consumedCardCount + newCardCount;
        if (availCardCount < target)
        {
            incDelay += dt;
            if (incDelay >= StepSeconds)
            {
                // The excess time is dropped, so a long frame still advances the counter by one
                // step only.
                incDelay = 0f;
                // Held 5 plus 23 new runs 5, 15, 25, 26, 27, 28; single steps for the last ten or
                // fewer keep it from passing the target.
                availCardCount += target - availCardCount <= 10 ? 1 : 10;
                showCount();
            }
        }
        else if (!isReadySetted)
        {
            // Latched so the badges are set once, on the first call that finds the target already
            // reached; with no new cards that is the first call.
            isReadySetted = true;
            if (type != BluePrintType.GOLD)
            {
                readyToUse?.SetActive(isReadyToUse);
                readyToUpgrade?.SetActive(isReadyToUpgrade);
            }
        }
        if (procImg && preProcImg)
        {
            var goal = preProcImg!.FillAmount;
            var now = procImg!.FillAmount;
            // Half the bar's width per second, so 0.75 to 1 takes about 0.5 s. Snapping to the
            // goal when it is within one move prevents overshoot and jitter around it.
            var move = 0.5f * dt;
            procImg.FillAmount = MathF.Abs(goal - now) <= move ? goal : now + MathF.Sign(goal - now) * move;
        }
    }
}
