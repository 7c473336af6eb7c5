/*
 * Tracks how smoothly the local battle runs, for the connection mark and for the match's records.
 * samplePerformance turns frames into an fps figure and files it, together with the ping it is
 * given, through addSample. updatePing separately refreshes currentPing and badConnShown, which
 * updatePanels shows. The ping counters also decide isBadPing in saveIstatistics, so a reset
 * before that call would lose the verdict.
 */
using Zorbex.Engine.Scenes;

namespace Zorbex.Game.Match;

// Frame rate and ping of the battle, sampled every 0.25 s of unscaled time into running means by bucket.
public sealed partial class SessionManager
{
    /// <summary>Ping above which the bad-connection mark shows, in ms.</summary>
    public const float BadPing = 125f;

    public float updateRate = 0.25f;
    public int frameCount;
    public float dt;
    public bool badConnShown;

    public float AvgFps_0_10, AvgFps_11_20, AvgFps_21_25, AvgFps_25_100;
    public int totalFpsCounter_0_10, totalFpsCounter_11_20, totalFpsCounter_21_25, totalFpsCounter_25_100;
    public float AvgPing_0_100, AvgPing_101_150, AvgPing_GT_151;
    public int totalPingCounter_0_100, totalPingCounter_101_150, totalPingCounter_GT_151;

    /// <summary>
    /// Means and counts must be cleared together, because addSample weights each mean by its count.
    /// </summary>
    public void resetPerformanceValues()
    {
        AvgFps_0_10 = AvgFps_11_20 = AvgFps_21_25 = AvgFps_25_100 = 0f;
        totalFpsCounter_0_10 = totalFpsCounter_11_20 = totalFpsCounter_21_25 = totalFpsCounter_25_100 = 0;
        AvgPing_0_100 = AvgPing_101_150 = AvgPing_GT_151 = 0f;
        totalPingCounter_0_100 = totalPingCounter_101_150 = totalPingCounter_GT_151 = 0;
    }

    /// <summary>One battle frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void samplePerformance(float unscaledDelta, float ping)
    {
        frameCount++;
        dt += unscaledDelta;
        // Passing this test also guarantees a positive divisor below.
        if (dt <= updateRate) return;
        var fps = frameCount / dt;
        currentFps = fps;
        // The excess is carried over: a single 1 s frame leaves 0.75, so the next frame samples
        // again.
        dt -= updateRate;
        frameCount = 0;
        // Upper bounds are inclusive and tested in rising order, so 20.5 lands in the 21_25
        // bucket; above 1000 no fps is recorded, though the ping still is.
        if (fps <= 10f) addSample(ref AvgFps_0_10, ref totalFpsCounter_0_10, fps);
        else if (fps <= 20f) addSample(ref AvgFps_11_20, ref totalFpsCounter_11_20, fps);
        else if (fps <= 25f) addSample(ref AvgFps_21_25, ref totalFpsCounter_21_25, fps);
        else if (fps <= 1000f) addSample(ref AvgFps_25_100, ref totalFpsCounter_25_100, fps);

        if (ping <= 100f) addSample(ref AvgPing_0_100, ref totalPingCounter_0_100, ping);
        else if (ping <= 150f) addSample(ref AvgPing_101_150, ref totalPingCounter_101_150, ping);
        else addSample(ref AvgPing_GT_151, ref totalPingCounter_GT_151, ping);
    }

    private static void addSample(ref float mean, ref int count, float value)
    {
        count++;
        // The count is raised first, so the divisor is at least 1. A mean of 30 over two samples,
        // given 36, becomes 30 + 6 / 3 = 32.
        mean += (value - mean) / count;
    }

    private void updatePing()
    {
        // Without a client the ping reads 0, which keeps the mark off.
        currentPing = _client?.Ping ?? 0;
        badConnShown = currentPing > BadPing;
    }

    /// <summary>
    /// An average of 0 with a count of 0 means the bucket had no samples.
    /// </summary>
    private Dictionary<string, object> performanceInfo() => new()
    {
        ["MatchId"] = sessionId,
        ["scene"] = SceneManager.ActiveSceneName,
        ["avgFps10"] = AvgFps_0_10,
        ["avgFps20"] = AvgFps_11_20,
        ["avgFps25"] = AvgFps_21_25,
        ["avgFps100"] = AvgFps_25_100,
        ["avgFpsCnt10"] = totalFpsCounter_0_10,
        ["avgFpsCnt20"] = totalFpsCounter_11_20,
        ["avgFpsCnt25"] = totalFpsCounter_21_25,
        ["avgFpsCnt100"] = totalFpsCounter_25_100,
        ["pRegion"] = _client?.CurrentRegion ?? "",
        ["pCluster"] = "",
        ["avgPing100"] = AvgPing_0_100,
        ["avgPing150"] = AvgPing_101_150,
        ["avgPing_GT_151"] = AvgPing_GT_151,
        ["avgPingCnt100"] = totalPingCounter_0_100,
        ["avgPingCnt150"] = totalPingCounter_101_150,
        ["avgPingCnt_GT_151"] = totalPingCounter_GT_151,
        ["isPunished"] = MultiConnManager.usr.badPingMatchCount > 2 ? "y" : "n",
    };
}
