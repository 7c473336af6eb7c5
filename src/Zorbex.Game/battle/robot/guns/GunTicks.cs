namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// Ticks of a fixed period counted against time rather than frames, so a beam held for a second deals
/// the same at any frame rate: a long frame owes every tick that fell due in it.
/// </summary>
internal static class GunTicks
{
    /// <summary>The beam guns' tick when a model brings none.</summary>
    public const float DefaultRate = 0.05f;

    // Frame times summed in floats fall a hair short of whole periods; a tick due within this counts.
    private const float Slack = 1e-5f;

    /// <summary>A usable period: a missing, zero, negative or NaN one would tick without end.</summary>
    public static float rateOf(float fireRate) => fireRate > 0f ? fireRate : DefaultRate;

    /// <summary>Takes every whole period out of <paramref name="timer"/> and says how many there were.</summary>
    public static int take(ref float timer, float rate)
    {
        var n = 0;
        while (timer >= rate - Slack)
        {
            timer -= rate;
            n++;
        }
        return n;
    }
}
