using System.Numerics;

namespace Zorbex.Engine;

/// <summary>
/// A seedable random source with the game's ranges: integers in [min, max), floats in [min, max]
/// (both ends reachable). <see cref="Shared"/> serves code that does not keep its own.
/// </summary>
public sealed class GameRandom
{
    // Float samples are k / 2^24 for k in [0, 2^24], so 0 and 1 are both reachable.
    private const int FloatSteps = 1 << 24;

    // Seeded, it draws what a Random of the same seed draws, so battles seeded before play as they did.
    private readonly SubtractiveRandom _random;

    // Seeded from the runtime's shared source, not the clock: games started in the same millisecond must draw apart.
    public GameRandom() => _random = new SubtractiveRandom(Random.Shared.Next());

    public GameRandom(int seed) => _random = new SubtractiveRandom(seed);

    /// <summary>
    /// The thread's shared source: the game thread's for the game. One per thread, since a source drawn from by two
    /// threads at once can break for good, and two games run side by side (tests) must not draw from each
    /// other's.
    /// </summary>
    public static GameRandom Shared => t_shared ??= new GameRandom();

    [ThreadStatic] private static GameRandom? t_shared;

    /// <summary>Reseeds the calling thread's shared source (tests, replays).</summary>
    public static void SeedShared(int seed) => t_shared = new GameRandom(seed);

    /// <summary>Starts this source over as a new one of <paramref name="seed"/> would, in place: allocates nothing.</summary>
    public void InitState(int seed) => _random.Seed(seed);

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _random.Next(FloatSteps + 1) / (float)FloatSteps;

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var sq = v.LengthSquared();
                if (sq > 1e-6f) return v / MathF.Sqrt(sq);
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
