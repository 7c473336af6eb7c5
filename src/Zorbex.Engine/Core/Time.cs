namespace Zorbex.Engine.Core;

/// <summary>The clocks of the current runtime. Inside a physics-step hook, <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static Runtime R => Runtime.Current;

    /// <summary>Seconds of scaled time this frame accounts for (the fixed step inside a physics step).</summary>
    public static float DeltaTime => R.InFixedStep ? R.FixedDeltaTime : R.DeltaTime;

    /// <summary>Seconds the frame really took, ignoring time scale and the stall cap.</summary>
    public static float UnscaledDeltaTime => R.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => R.FixedDeltaTime;
        set => R.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be above 0.");
    }

    /// <summary>Scaled seconds since start (the fixed clock inside a physics step).</summary>
    public static float GameTime => (float)(R.InFixedStep ? R.FixedTime : R.GameTime);

    public static double GameTimeAsDouble => R.InFixedStep ? R.FixedTime : R.GameTime;

    public static float FixedTime => (float)R.FixedTime;

    /// <summary>Unscaled seconds since start; keeps running while time scale is 0.</summary>
    public static float RealtimeSinceStartup => (float)R.RealTime;

    public static double RealtimeSinceStartupAsDouble => R.RealTime;

    public static int FrameCount => R.FrameCount;

    public static float TimeScale
    {
        get => R.TimeScale;
        set => R.TimeScale = Math.Max(0f, value);
    }

    public static float MaximumDeltaTime
    {
        get => R.MaximumDeltaTime;
        set => R.MaximumDeltaTime = value;
    }
}
