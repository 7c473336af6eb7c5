namespace Zorbex.Engine.Raylib;

/// <summary>
/// When the window's next frame may start, at a capped frame rate. Frames are paced to a running
/// deadline, one interval after the last, rather than one interval after each frame's own start: a frame
/// that ran late or a wait that woke late is made up by a shorter wait before the next frame, so the
/// frames keep the rate on average while the work fits. A frame more than <see cref="MakeUpFrames"/>
/// intervals behind (a hitch, a pause, a change of rate) starts a new run of deadlines instead of rushing
/// the missed frames.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How many intervals a run of frames may fall behind and still make them up: a busy machine's late frame, not a load's.</summary>
    public const int MakeUpFrames = 3;

    private double _deadline = double.NaN;
    private int _rate;

    /// <summary>
    /// The time the next frame may start, for a frame that ended at <paramref name="now"/> at
    /// <paramref name="rate"/> frames a second (0 or less: uncapped, no wait). Times are seconds on one
    /// steady clock; a result at or before <paramref name="now"/> means start at once.
    /// </summary>
    public double Next(double now, int rate)
    {
        if (rate <= 0)
        {
            _rate = 0;
            _deadline = double.NaN;
            return now;
        }
        // The start the next frame was due at; too far behind it, a new run starts now.
        var next = _deadline + 1.0 / rate;
        if (rate != _rate || double.IsNaN(next) || next + MakeUpFrames / (double)rate < now) next = now;
        _rate = rate;
        _deadline = next;
        return _deadline;
    }
}
