using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Traffic;

/// <summary>The arena's idle cars: made once from the car template and reused, never destroyed while the arena runs.</summary>
public sealed class CarPool : Behaviour
{
    public static CarPool? instance;

    public int size = 10;
    public GameObject? carPrefab;
    public readonly Queue<GameObject> carPoolqueue = new(32);

    protected override void Awake()
    {
        instance = this;
        FillPool(size);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fills the pool to its <see cref="size"/>; the count asked for is not what counts.</summary>
    public void FillPool(int count)
    {
        _ = count;
        if (carPrefab is null) return;
        for (var i = carPoolqueue.Count; i < size; i++)
        {
            var car = Instantiate(carPrefab, Transform);
            car.SetActive(false);
            carPoolqueue.Enqueue(car);
        }
    }

    public GameObject? SpawnFromPool(Vector3 position, Quaternion rotation) => SpawnFromPool(position, rotation, Transform);

    /// <summary>An idle car placed and woken, or a new one (the pool grows by one) when none is idle.</summary>
    public GameObject? SpawnFromPool(Vector3 position, Quaternion rotation, Transform parent)
    {
        if (carPoolqueue.TryDequeue(out var car))
        {
            car.Transform.SetParent(parent, false);
            car.Transform.SetPositionAndRotation(position, rotation);
            car.SetActive(true);
            return car;
        }
        if (carPrefab is null) return null;
        size++;
        return Instantiate(carPrefab, position, rotation, parent);
    }

    public void DestroyToPool(GameObject car)
    {
        car.SetActive(false);
        carPoolqueue.Enqueue(car);
    }
}
