using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Core;

/// <summary>
/// Keeps the frame rate at the player's choice of 30 or 60 and raises it to 60 for short moments that
/// screens ask for (<see cref="highFrameRateDelay"/>, counted down at twice the real time).
/// </summary>
public sealed class VariableFramerateControl : Behaviour
{
    /// <summary>The remaining boost: 1 gives about half a second at 60, 2 about one second.</summary>
    public static float highFrameRateDelay;

    public GamePrefs? gamePrefs;

    private int ChosenRate => gamePrefs?.frameRate60Enabled == true ? 60 : 30;

    protected override void Awake() => Application.TargetFrameRate = ChosenRate;

    protected override void Update()
    {
        if (highFrameRateDelay > 0f) highFrameRateDelay -= 2f * Time.UnscaledDeltaTime;
        if (highFrameRateDelay > 0f && Application.TargetFrameRate == 30) Application.TargetFrameRate = 60;
        // When the boost runs out, go back to what the player chose (not always 30).
        if (highFrameRateDelay < 0f && Application.TargetFrameRate > ChosenRate) Application.TargetFrameRate = ChosenRate;
    }

    public static void forceHighFrameRate() => highFrameRateDelay = 1f;
}
