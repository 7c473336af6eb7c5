using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Social;

// The minimum-level stepper: a click moves one level; a held button repeats, faster the longer it is held.
public sealed partial class CreateClanControl
{
    public const int MinLevelFloor = 0;
    public const int MinLevelCeiling = 103;

    /// <summary>
    /// The level and the two held flags of a plus/minus pair, stepped by frame time. The first repeat comes
    /// after about 0.4 s of holding; each further interval is 0.8 times the last down to 0.05 s.
    /// </summary>
    public sealed class LevelStepper
    {
        public const float StartDelay = 0.5f;
        public const float FloorDelay = 0.05f;

        public int minLevel;
        public bool isIncLevelButtonDown, isDecLevelButtonDown;

        /// <summary>Seconds since the last repeat.</summary>
        public float incDecDelay;

        /// <summary>The current repeat threshold.</summary>
        public float maxIncDecDelay = StartDelay;

        /// <summary>One step of <paramref name="delta"/>, kept within 0..103.</summary>
        public void click(int delta) => minLevel = Math.Clamp(minLevel + delta, MinLevelFloor, MinLevelCeiling);

        /// <summary>Advances the held buttons by <paramref name="dt"/> seconds; true when the level was stepped.</summary>
        public bool update(float dt)
        {
            if (!isIncLevelButtonDown && !isDecLevelButtonDown)
            {
                incDecDelay = 0f;
                maxIncDecDelay = StartDelay;
                return false;
            }
            incDecDelay += dt;
            maxIncDecDelay = MathF.Max(maxIncDecDelay - 0.25f * dt, FloorDelay);
            if (incDecDelay <= maxIncDecDelay) return false;
            incDecDelay = 0f;
            if (isIncLevelButtonDown) click(1);
            if (isDecLevelButtonDown) click(-1);
            return true;
        }
    }

    /// <summary>Tells a press and its release, for the stepper's held buttons.</summary>
    public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public Action<bool>? onHeld;

        public void OnPointerDown(PointerEventData eventData) => onHeld?.Invoke(true);

        public void OnPointerUp(PointerEventData eventData) => onHeld?.Invoke(false);

        // A button hidden while held would never hear its release.
        protected override void OnDisable() => onHeld?.Invoke(false);
    }

    public readonly LevelStepper stepper = new();

    public int minLevel
    {
        get => stepper.minLevel;
        set
        {
            stepper.minLevel = Math.Clamp(value, MinLevelFloor, MinLevelCeiling);
            writeMinLevel();
        }
    }

    public void incLevelButtonClick()
    {
        stepper.click(1);
        writeMinLevel();
    }

    public void decLevelButtonClick()
    {
        stepper.click(-1);
        writeMinLevel();
    }

    public void incLevelButtonDown() => stepper.isIncLevelButtonDown = true;

    public void incLevelButtonUp() => stepper.isIncLevelButtonDown = false;

    public void decLevelButtonDown() => stepper.isDecLevelButtonDown = true;

    public void decLevelButtonUp() => stepper.isDecLevelButtonDown = false;

    protected override void Update()
    {
        if (stepper.update(Time.DeltaTime)) writeMinLevel();
    }

    private void writeMinLevel()
    {
        if (minLevelText) minLevelText!.Value = stepper.minLevel.ToString(CultureInfo.InvariantCulture);
    }
}
