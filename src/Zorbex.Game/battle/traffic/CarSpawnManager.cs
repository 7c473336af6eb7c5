using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Traffic;

/// <summary>
/// Keeps the arena's traffic topped up: every 5 s, when a whole batch fits under the fleet's size,
/// cars appear at free road ends out of the camera's sight. The fleet follows the graphics class.
/// </summary>
public sealed class CarSpawnManager : Behaviour
{
    public static CarSpawnManager? instance;

    public List<CarWayPointNode> SpawnWayPointNodes = new();
    public CarPool? carPool;
    public readonly List<CarLogicManager> activeCarLogics = new();
    public int carCount;
    public int maxCarCount;
    public int carToSpawnPerInvoke;
    public Camera? _camera;

    /// <summary>Picks the road end a batch starts its search from; scenery only, so it has a stream of its own.</summary>
    public GameRandom random = new(7);

    public const float SpawnPeriod = 5f;

    protected override void Awake()
    {
        maxCarCount = FxQualityControl.isHD ? 15 : 5;
        carToSpawnPerInvoke = maxCarCount / 5;
        // Room for the whole fleet: the list grows in none of the battle's frames.
        activeCarLogics.EnsureCapacity(maxCarCount);
        _camera = Camera.Main;
        instance = this;
        carPool = CarPool.instance;
        if (carPool is not null) carPool.size = maxCarCount;
        InvokeRepeating(nameof(AutoSpawnCar), 0.1f, SpawnPeriod);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AutoSpawnCar()
    {
        var nodes = SpawnWayPointNodes;
        if (nodes.Count == 0 || maxCarCount - carCount < carToSpawnPerInvoke) return;
        _camera ??= Camera.Main;
        for (var attempt = 0; attempt < carToSpawnPerInvoke; attempt++)
        {
            var start = random.Range(0, nodes.Count);
            for (var k = 0; k < nodes.Count; k++)
            {
                var node = nodes[(start + k) % nodes.Count];
                if (node is null || !node.isSpawningEnable || !behindCamera(node)) continue;
                node.SpawnDisable();
                SpawnCar(node);
                carCount++;
                break;
            }
        }
    }

    private bool behindCamera(CarWayPointNode node)
    {
        if (_camera is null || _camera.IsDestroyed) return true;
        var eye = _camera.Transform;
        return System.Numerics.Vector3.Dot(eye.Forward, node.Transform.Position - eye.Position) < 0f;
    }

    public CarLogicManager? SpawnCar(CarWayPointNode node)
    {
        var pool = carPool ??= CarPool.instance;
        var car = pool?.SpawnFromPool(node.Transform.Position, node.Transform.Rotation, pool.Transform);
        if (car?.GetComponent<CarLogicManager>() is not { } logic) return null;
        car.Transform.Position += car.Transform.Right * logic.offset;
        logic.ComeFrom = node;
        logic.Target = logic.findNextTarget(node);
        logic.currentMaxSpeed = logic.calmMaxSpeed;
        logic.speed = logic.calmMaxSpeed / 3f;
        activeCarLogics.Add(logic);
        return logic;
    }

    /// <summary>A car back to the pool; a car already put away is not counted twice.</summary>
    public void DeSpawnCar(CarLogicManager car)
    {
        // By reference: the list's own Remove makes the cars' equality comparer at its first use in the process.
        if (!activeCarLogics.RemoveSame(car)) return;
        carCount--;
        if (carPool is not null) carPool.DestroyToPool(car.GameObject);
        else car.GameObject.SetActive(false);
    }
}
