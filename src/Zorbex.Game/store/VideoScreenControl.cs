using System.Globalization;
using Zorbex.Engine.Core;
using System.Numerics;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Store;

/// <summary>
/// The full-screen view where the desktop's sample videos play: a looping clip drawn by the game, its
/// progress and the seconds left, and a close button that ends it early. Runs on the frame's unscaled
/// time, so a paused battle still finishes it; the object stays active so its waits go on while hidden.
/// </summary>
public sealed class VideoScreenControl : Behaviour, IAdVideoStage
{
    /// <summary>Seconds of one loop of the clip's animation.</summary>
    public const float LoopSeconds = 2.5f;

    public GameObject? content;
    public Image? progressBar;
    public Text? secondsText;
    public RectTransform? robot;
    public RectTransform? turret;
    public RectTransform? ground;
    public RectTransform?[] sparks = [];
    public Text? titleText;

    private readonly List<(double due, Action done)> _waits = new();
    private double _clock;
    private float _total;
    private float _left;
    private Action<bool>? _ended;

    public bool isPlaying => _ended is not null;

    /// <summary>Seconds of the clip still to play.</summary>
    public float secondsLeft => _left;

    public void Wait(float seconds, Action done) => _waits.Add((_clock + seconds, done));

    public void Play(float seconds, Action<bool> ended)
    {
        _total = Math.Max(0.1f, seconds);
        _left = _total;
        _ended = ended;
        content?.SetActive(true);
        draw();
    }

    /// <summary>The close button: the clip ends before its end, with no reward.</summary>
    public void closeClick()
    {
        if (isPlaying) end(false);
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        _clock += dt;
        for (var i = 0; i < _waits.Count; i++)
        {
            if (_waits[i].due > _clock) continue;
            var done = _waits[i].done;
            _waits.RemoveAt(i--);
            done();
        }
        if (!isPlaying) return;
        _left -= dt;
        if (_left <= 0f)
        {
            _left = 0f;
            end(true);
            return;
        }
        draw();
    }

    private void end(bool watched)
    {
        var ended = _ended;
        _ended = null;
        content?.SetActive(false);
        ended?.Invoke(watched);
    }

    private void draw()
    {
        var played = _total - _left;
        if (progressBar is not null) progressBar.FillAmount = Math.Clamp(played / _total, 0f, 1f);
        if (secondsText is not null)
        {
            var seconds = ((int)MathF.Ceiling(_left)).ToString(CultureInfo.InvariantCulture);
            var format = MultiLangManager.getMultiStr("adRewardIn");
            secondsText.Value = format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", seconds, StringComparison.Ordinal) : seconds;
        }
        // One loop: the robot rolls in from the left, bounces on its treads and swings its gun, while sparks pulse.
        var t = played % LoopSeconds / LoopSeconds;
        if (robot is not null) robot.AnchoredPosition = new Vector2(-520f + 1040f * t, 40f + 14f * MathF.Abs(MathF.Sin(t * MathF.PI * 6f)));
        if (turret is not null) turret.ZRotation = 18f * MathF.Sin(t * MathF.PI * 4f);
        if (ground is not null) ground.AnchoredPosition = new Vector2(-(played * 160f % 80f), ground.AnchoredPosition.Y);
        for (var i = 0; i < sparks.Length; i++)
        {
            if (sparks[i] is not { } s) continue;
            var phase = (played * 1.6f + i * 0.37f) % 1f;
            s.LocalScale = new Vector2(0.4f + phase, 0.4f + phase);
        }
        if (titleText is not null) titleText.Color = titleText.Color with { A = Math.Clamp(played * 1.5f, 0f, 1f) };
    }
}
