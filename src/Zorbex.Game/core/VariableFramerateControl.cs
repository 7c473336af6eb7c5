using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Core;

/// <summary>
/// Keeps the frame rate at the player's choice of 30 or 60 and raises it to 60 for short moments that
/// screens ask for (<see cref="highFrameRateDelay"/>, counted down at twice the real time) and while the game
/// starts (<see cref="beginStartUp"/>).
/// </summary>
public sealed class VariableFramerateControl : Behaviour
{
    /// <summary>The longest the start's boost holds, in seconds of real time.</summary>
    public const float StartUpBoostSeconds = 10f;

    /// <summary>The remaining boost: 1 gives about half a second at 60, 2 about one second.</summary>
    public static float highFrameRateDelay;

    /// <summary>What is left of the start's boost, in seconds of real time.</summary>
    public static float startUpBoostLeft;

    public GamePrefs? gamePrefs;

    private bool _startUpBoosted;

    private int ChosenRate => gamePrefs?.frameRate60Enabled == true ? 60 : 30;

    protected override void Awake() => Application.TargetFrameRate = ChosenRate;

    protected override void Update()
    {
        if (highFrameRateDelay > 0f) highFrameRateDelay -= 2f * Time.UnscaledDeltaTime;
        if (startUpBoostLeft > 0f) startUpBoostLeft -= Time.UnscaledDeltaTime;
        var boosted = highFrameRateDelay > 0f || startUpBoostLeft > 0f;
        if (boosted && Application.TargetFrameRate == 30) Application.TargetFrameRate = 60;
        // When the boost runs out, go back to what the player chose (not always 30).
        if (!boosted && (highFrameRateDelay < 0f || _startUpBoosted) && Application.TargetFrameRate > ChosenRate) Application.TargetFrameRate = ChosenRate;
        _startUpBoosted = startUpBoostLeft > 0f;
    }

    public static void forceHighFrameRate() => highFrameRateDelay = 1f;

    /// <summary>
    /// From the start scene until the home is ready (<see cref="endStartUp"/>) the game runs at 60: each step of
    /// the start waits for a frame (a reply handed to the game thread, a scene load, a routine's next look), so
    /// at 30 the loading screens alone held the home back by a fifth of a second. A start that stops on the way
    /// (an error panel, the new version's notice) goes back to the player's rate after <see cref="StartUpBoostSeconds"/>.
    /// </summary>
    public static void beginStartUp() => startUpBoostLeft = StartUpBoostSeconds;

    /// <summary>The home is ready: the player's rate from the next frame on (a screen's own boost runs out as before).</summary>
    public static void endStartUp() => startUpBoostLeft = 0f;
}
