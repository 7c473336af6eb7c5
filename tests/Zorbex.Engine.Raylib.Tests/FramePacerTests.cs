namespace Zorbex.Engine.Raylib.Tests;

public class FramePacerTests
{
    /// <summary>
    /// Frame starts on a simulated clock: each frame works for its share of <paramref name="work"/> (in
    /// turn), then waits for the pacer and wakes <paramref name="lateWake"/> after the time asked (a
    /// sleep never wakes early, and a loaded machine wakes it late).
    /// </summary>
    private static List<double> Starts(double seconds, double[] work, double lateWake, int rate = 60, FramePacer? pacer = null, double from = 0)
    {
        pacer ??= new FramePacer();
        var starts = new List<double>();
        var t = from;
        for (var i = 0; t < from + seconds; i++)
        {
            starts.Add(t);
            t += work[i % work.Length];
            var next = pacer.Next(t, rate);
            if (next > t) t = next + lateWake;
        }
        return starts;
    }

    public static TheoryData<string, double[], double, int> Loads() => new()
    {
        // Work that fits, waits that wake 0.8 ms late: a cap that waits one interval less each frame's time holds 57.
        { "steady work, late wakes", [0.010], 0.0008, 60 },
        // Work over the interval every other frame, under it on average: the short frames make up the long ones.
        { "uneven work that fits on average", [0.020, 0.008], 0.0003, 60 },
        { "nothing to do", [0.0], 0.0, 60 },
        // Now and then a frame of 40 ms (the machine busy elsewhere): the next ones start at once until the run is back on time.
        { "a late frame a second", [0.040, .. Enumerable.Repeat(0.006, 59)], 0.0005, 60 },
        { "thirty a second", [0.012], 0.002, 30 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_capped_window_holds_its_rate_when_the_work_fits(string load, double[] work, double lateWake, int rate)
    {
        var starts = Starts(10.0, work, lateWake, rate);
        var fps = (starts.Count - 1) / (starts[^1] - starts[0]);
        Assert.True(Math.Abs(fps - rate) < 0.2, $"{load}: {fps:0.00} frames a second");
    }

    [Fact]
    public void Work_that_does_not_fit_runs_as_fast_as_it_can_without_waits()
    {
        var starts = Starts(2.0, [0.025], 0.001);
        // Every frame starts as the one before ends: 40 a second, no wait added.
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.Equal(0.025, p.Second - p.First, 9));
    }

    [Fact]
    public void After_a_hitch_the_frames_keep_their_spacing_instead_of_rushing_the_missed_ones()
    {
        // Light frames, one of 300 ms (a load, a pause), then light frames again.
        var work = Enumerable.Repeat(0.005, 60).Append(0.3).Concat(Enumerable.Repeat(0.005, 200)).ToArray();
        var starts = Starts(2.0, work, 0.0);
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(0.3, gaps[60], 9);
        // The next frames keep one interval apart from the end of the hitch: no run of frames back to back.
        Assert.All(gaps.Skip(61), g => Assert.Equal(1.0 / 60, g, 9));
    }

    [Fact]
    public void A_new_rate_takes_effect_at_once_and_uncapped_frames_never_wait()
    {
        var pacer = new FramePacer();
        Starts(1.0, [0.004], 0.0, 60, pacer);
        var thirty = Starts(1.0, [0.004], 0.0, 30, pacer, from: 5.0);
        // The first frame at the new rate starts at once, the next ones a thirtieth apart.
        Assert.All(thirty.Skip(1).Zip(thirty.Skip(2), (a, b) => b - a), g => Assert.Equal(1.0 / 30, g, 9));
        Assert.Equal(7.5, pacer.Next(7.5, 0));
        Assert.Equal(7.6, pacer.Next(7.6, 0));
    }
}
