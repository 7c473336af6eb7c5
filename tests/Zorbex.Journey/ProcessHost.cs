using System.Text;
using Zorbex.App;
using Zorbex.Engine.Core;

namespace Zorbex.Journey;

/// <summary>
/// The journey inside a game process: the composed game's frames, the stage lines on the standard output,
/// in the window a PNG of each stage, and the end of the run at the stage asked for.
/// </summary>
internal sealed class ProcessHost(GameFrames frames, string? shotsDir, string? until) : IJourneyHost
{
    /// <summary>The length of a fixed frame, as the headless tests step the game.</summary>
    public const float FixedFrame = 1f / 30f;

    public const string StagePrefix = "JOURNEY ";

    public Runtime Runtime => frames.Runtime;

    public bool RealTime { get; set; }

    public List<string> Shots { get; } = [];

    public void Step() => Frame(null);

    public void StageReached(int index, string stage, string line)
    {
        Say(line);
        if (shotsDir is not null)
        {
            var path = Path.Combine(shotsDir, $"{index:00}-{Slug(stage)}.png");
            Frame(path);
            Shots.Add(path);
        }
        if (stage == until) throw new StopAtStage(stage);
    }

    public void Say(string line) => Console.WriteLine(StagePrefix + line);

    private void Frame(string? shot)
    {
        if (!frames.Step(RealTime ? null : FixedFrame, shot)) throw new InvalidOperationException("the game quit or its window was closed");
    }

    /// <summary>A stage's name for a file: lower-case letters and digits, one dash between words.</summary>
    public static string Slug(string stage)
    {
        var sb = new StringBuilder();
        foreach (var c in stage.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        return sb.ToString().Trim('-');
    }

    /// <summary>The run has reached the stage it was to end at.</summary>
    public sealed class StopAtStage(string stage) : Exception("stopped at " + stage);
}
