using System.Globalization;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Social;

public sealed partial class JoinToClanContentControl
{
    /// <summary>
    /// The lowest-level filter's plus and minus: a tap steps by one; a held button repeats, first after
    /// about 0.4 s, each interval 0.8 times the one before down to 0.05 s. Kept in 0..103.
    /// </summary>
    public sealed class LevelStepper
    {
        public const int Max = 103;

        public int minLevel;
        public bool isIncLevelButtonDown, isDecLevelButtonDown;
        public float incDecDelay, maxIncDecDelay = 0.5f;
        public Text? minLevelText;

        public void incLevelButtonClick() => step(1);

        public void decLevelButtonClick() => step(-1);

        /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
        public void tick(float dt)
        {
            if (!isIncLevelButtonDown && !isDecLevelButtonDown)
            {
                incDecDelay = 0f;
                maxIncDecDelay = 0.5f;
                return;
            }
            incDecDelay += dt;
            maxIncDecDelay = MathF.Max(maxIncDecDelay - 0.25f * dt, 0.05f);
            if (incDecDelay <= maxIncDecDelay) return;
            incDecDelay = 0f;
            if (isIncLevelButtonDown) step(1);
            if (isDecLevelButtonDown) step(-1);
        }

        private void step(int by)
        {
            minLevel = Math.Clamp(minLevel + by, 0, Max);
            show();
        }

        public void show()
        {
            if (minLevelText) minLevelText!.Value = minLevel.ToString(CultureInfo.InvariantCulture);
        }
    }
}
