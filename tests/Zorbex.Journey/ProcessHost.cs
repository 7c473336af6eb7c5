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

    public Runtime Runtime => frames.Runtime;

    public bool RealTime { get; set; }

    private readonly List<string> _pendingShots = [];

    public List<string> Shots { get; } = [];

    public void Step()
    {
        if (_pendingShots.Count == 0)
        {
            Frame(null);
            return;
        }
        // Stages reached with no frame between them share that frame's picture.
        Frame(_pendingShots[0]);
        foreach (var more in _pendingShots.Skip(1)) File.Copy(_pendingShots[0], more, overwrite: true);
        Shots.AddRange(_pendingShots);
        _pendingShots.Clear();
    }

    /// <summary>
    /// A stage's picture is the next frame the script runs anyway: a frame of its own would move the game on
    /// between the stage and what the script reads next.
    /// </summary>
    public void StageReached(int index, string stage, string line)
    {
        Say(line);
        if (shotsDir is not null) _pendingShots.Add(Path.Combine(shotsDir, $"{index:00}-{Slug(stage)}.png"));
        if (stage == until) throw new StopAtStage(stage);
    }

    /// <summary>Takes the last stage's picture, when no frame has run since.</summary>
    public void Flush()
    {
        if (_pendingShots.Count > 0) Step();
    }

    public void Say(string line) => Console.WriteLine(JourneyProgram.StagePrefix + line);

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
