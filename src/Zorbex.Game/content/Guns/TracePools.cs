using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot.Guns;

namespace Zorbex.Game.Content.Guns;

/// <summary>Puts the arena's shared pools of energy shots and guided rockets, and its kept shots of guns gone, on its scene object.</summary>
public static class TracePools
{
    public static void attach(GameObject sceneControlObject)
    {
        if (sceneControlObject.GetComponent<SpareShots>() is null) sceneControlObject.AddComponent<SpareShots>();
        var energy = sceneControlObject.GetComponent<EnergyTraceTracker>() ?? sceneControlObject.AddComponent<EnergyTraceTracker>();
        energy.bulletTrace ??= Zorbex.Engine.Content.Load(EnergyGunModel.registerTraces(EnergyGunModel.TraceAddress));
        var rockets = sceneControlObject.GetComponent<RocketTraceTracker>() ?? sceneControlObject.AddComponent<RocketTraceTracker>();
        rockets.bulletTrace ??= Zorbex.Engine.Content.Load(RocketGunModel.registerTrace());
    }
}
