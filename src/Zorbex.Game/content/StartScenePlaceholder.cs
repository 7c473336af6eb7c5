using Zorbex.Engine;

namespace Zorbex.Game.Content;

/// <summary>The opening screen until the real start-up flow is in: the game's name and the frame rate.</summary>
public sealed class StartScenePlaceholder : Behaviour
{
    private float _smoothedDelta = 1f / 60f;

    public static void Build()
    {
        new GameObject("StartScene").AddComponent<StartScenePlaceholder>();
    }

    /// <summary>Frames per second, smoothed over about half a second.</summary>
    public float FramesPerSecond => 1f / _smoothedDelta;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f) _smoothedDelta = Mathx.Ease(_smoothedDelta, dt, 2f, dt);
        var title = 96f;
        DebugOverlay.Text("Zorbex", Screen.Width / 2f - title * 1.6f, Screen.Height / 2f - title, title, new Color(0.95f, 0.62f, 0.15f));
        DebugOverlay.Text($"{FramesPerSecond:0} FPS", 16f, 16f, 24f, Color.White);
    }
}
