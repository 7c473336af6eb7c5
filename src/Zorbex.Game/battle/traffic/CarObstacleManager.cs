using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Traffic;

/// <summary>Spreads the cars' look-ahead rays over frames: a few cars a frame, in turn.</summary>
public sealed class CarObstacleManager : Behaviour
{
    public int CheckPerFrame = 1;
    public List<CarLogicManager>? activecarLogicsAtInstance;
    public int i;

    protected override void Update()
    {
        activecarLogicsAtInstance ??= CarSpawnManager.instance?.activeCarLogics;
        var cars = activecarLogicsAtInstance;
        if (cars is null) return;
        for (var k = 0; k < CheckPerFrame && cars.Count > 0; k++)
        {
            cars[i % cars.Count].checkForObstacle();
            i++;
        }
    }
}
