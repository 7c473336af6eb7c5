namespace Zorbex.Game.Core;

// The menu model spawners announce each build, so the robot rows stay still until it stands.
public sealed partial class GLUtils
{
    public delegate void SpawnActions(bool isInProgress);

    /// <summary>Raised true when a menu model starts to be built and false when it stands with its guns; raised by the hangar's spawner.</summary>
    public static SpawnActions? onRobotSpawn;
}
