using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Journey;

namespace Zorbex.Game.Tests.Core;

/// <summary>The scripted player's hands on a headless host: every frame is the host's fixed length; stages go to <paramref name="log"/>.</summary>
internal sealed class HeadlessJourneyHost(HeadlessHost host, Action<string>? log = null) : IJourneyHost
{
    public Runtime Runtime => host.Runtime;

    public bool RealTime { get; set; }

    public void Step() => host.Step();

    public void StageReached(int index, string stage, string line) => log?.Invoke(line);

    public void Say(string line) => log?.Invoke(line);

    /// <summary>A player's tap on the control at the end of <paramref name="path"/>, where the player sees it.</summary>
    public static void Tap(HeadlessHost host, string path) => new Zorbex.Journey.Journey(new HeadlessJourneyHost(host)).Tap(path, path);
}
