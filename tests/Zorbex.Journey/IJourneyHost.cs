using Zorbex.Engine.Core;

namespace Zorbex.Journey;

/// <summary>Where the scripted player plays: the frames of one running game and the place its stages are told.</summary>
public interface IJourneyHost
{
    Runtime Runtime { get; }

    /// <summary>
    /// Frames as long as the wall clock's, for stages on the network; otherwise each frame is a fixed length
    /// and runs as fast as the machine allows.
    /// </summary>
    bool RealTime { get; set; }

    /// <summary>Runs one frame. Throws when the game can run no more (it quit, or its window was closed).</summary>
    void Step();

    /// <summary>A stage was reached: its number from 1, its name and the line that says so.</summary>
    void StageReached(int index, string stage, string line);

    /// <summary>A line of its own (timings, the match's result).</summary>
    void Say(string line);
}
