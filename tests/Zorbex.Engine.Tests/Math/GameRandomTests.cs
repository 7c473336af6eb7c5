namespace Zorbex.Engine.Tests.Math;

/// <summary>
/// A seeded source draws exactly what a <see cref="Random"/> of the same seed draws through the calls the game makes,
/// so every battle seeded before plays as it did, and a reseed in place starts it over allocating nothing.
/// </summary>
public class GameRandomTests
{
    private const int FloatSteps = 1 << 24;

    public static TheoryData<int> Seeds => new() { 0, 1, -1, 2, 7, 42, -42, 161803398, -161803398, 1 << 30, int.MinValue, int.MinValue + 1, int.MaxValue, int.MaxValue - 1 };

    // A long mix of the game's calls, chosen by a driver of its own: small, negative and empty ranges, ranges past
    // int.MaxValue wide (drawn with two table values), floats (an integer draw below 2^24 + 1) and the unit shapes.
    private static IEnumerable<(int Op, int A, int B)> calls(int seed)
    {
        var driver = new Random(seed ^ 0x5bd1e995);
        for (var i = 0; i < 6000; i++)
        {
            var op = driver.Next(7);
            yield return op switch
            {
                0 => (0, driver.Next(-50, 50), driver.Next(-50, 100)),
                1 => (0, 0, driver.Next(1, int.MaxValue)),
                2 => (0, int.MinValue + driver.Next(3), int.MaxValue - driver.Next(3)),
                3 => (0, -driver.Next(1 << 30, int.MaxValue), driver.Next(1 << 30, int.MaxValue)),
                _ => (op, 0, 0),
            };
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seeded_source_draws_what_a_seeded_Random_draws(int seed)
    {
        var ours = new GameRandom(seed);
        var theirs = new Random(seed);
        float unit() => theirs.Next(FloatSteps + 1) / (float)FloatSteps;
        float range(float min, float max) => min + (max - min) * unit();
        var n = 0;
        foreach (var (op, a, b) in calls(seed))
        {
            n++;
            switch (op)
            {
                case 0:
                    Assert.True((b <= a ? a : theirs.Next(a, b)) == ours.Range(a, b), $"seed {seed}, call {n}: Range({a}, {b})");
                    break;
                case 4:
                    Assert.True(unit() == ours.Value, $"seed {seed}, call {n}: Value");
                    break;
                case 5:
                    Assert.True(range(-3f, 9f) == ours.Range(-3f, 9f), $"seed {seed}, call {n}: Range(-3, 9)");
                    break;
                default:
                    var v = ours.InsideUnitSphere;
                    while (true)
                    {
                        var w = new System.Numerics.Vector3(range(-1f, 1f), range(-1f, 1f), range(-1f, 1f));
                        if (w.LengthSquared() > 1f) continue;
                        Assert.True(w == v, $"seed {seed}, call {n}: InsideUnitSphere");
                        break;
                    }
                    break;
            }
        }
    }

    [Fact]
    public void Integer_draws_cover_the_ends_of_their_ranges_as_a_seeded_Random_does()
    {
        var ours = new SubtractiveRandom(12345);
        var theirs = new Random(12345);
        foreach (var max in new[] { 0, 1, 2, 3, 1 << 24, int.MaxValue - 1, int.MaxValue })
            for (var i = 0; i < 500; i++) Assert.Equal(theirs.Next(max), ours.Next(max));
        foreach (var (min, max) in new[] { (5, 5), (-1, 0), (int.MinValue, int.MinValue + 1), (int.MaxValue - 1, int.MaxValue), (int.MinValue, int.MaxValue), (-1, int.MaxValue), (int.MinValue, 1) })
            for (var i = 0; i < 500; i++) Assert.Equal(theirs.Next(min, max), ours.Next(min, max));
        Assert.Throws<ArgumentOutOfRangeException>(() => ours.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ours.Next(2, 1));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, -8)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void A_reseed_in_place_allocates_nothing_and_then_draws_as_a_new_source(int first, int again)
    {
        var reseeded = new GameRandom(first);
        for (var i = 0; i < 1000; i++) reseeded.Range(0, 1000);
        // Once before measuring, so that nothing the first call does (its compile) is counted.
        reseeded.InitState(first);
        reseeded.Range(0, 1000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        reseeded.InitState(again);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var fresh = new GameRandom(again);
        for (var i = 0; i < 2000; i++) Assert.Equal(fresh.Range(-1000, 1000), reseeded.Range(-1000, 1000));
        Assert.Equal(fresh.Value, reseeded.Value);
    }
}
