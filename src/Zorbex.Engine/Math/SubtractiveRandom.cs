namespace Zorbex.Engine;

/// <summary>
/// Knuth's subtractive generator on a 55-entry table (the lagged-difference scheme published as "ran3"), in the
/// variant a seeded <see cref="Random"/> runs: for one seed it draws the same integers, in the same order, for
/// <see cref="Next(int)"/> and <see cref="Next(int, int)"/>, so a battle seeded before plays as it did. Seeding
/// again refills the table it has: a reseed allocates nothing.
/// </summary>
internal sealed class SubtractiveRandom
{
    private const int Modulus = int.MaxValue;
    private const int SeedBase = 161803398;
    private const int TableSize = 55;

    // Entries 1..55 in use (0 unused), as the published scheme numbers them.
    private readonly int[] _table = new int[TableSize + 1];
    private int _next;
    private int _nextLagged;

    public SubtractiveRandom(int seed) => Seed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> over, in place.</summary>
    public void Seed(int seed)
    {
        var table = _table;
        var magnitude = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = SeedBase - magnitude;
        table[TableSize] = mj;
        var mk = 1;
        var ii = 0;
        // The table filled in the order 21·i mod 55, each entry the difference of the two before it.
        for (var i = 1; i < TableSize; i++)
        {
            ii += 21;
            if (ii >= TableSize) ii -= TableSize;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Modulus;
            mj = table[ii];
        }
        // Four rounds of stirring, entry i less entry 1 + (i + 30) mod 55.
        for (var round = 0; round < 4; round++)
        {
            for (var i = 1; i <= TableSize; i++)
            {
                var j = i + 30;
                if (j >= TableSize) j -= TableSize;
                var v = table[i] - table[1 + j];
                if (v < 0) v += Modulus;
                table[i] = v;
            }
        }
        _next = 0;
        // The lag this variant runs with: 21 places, not the published 31.
        _nextLagged = 21;
    }

    // The next table value, in [0, int.MaxValue).
    private int Sample()
    {
        var next = _next + 1;
        if (next > TableSize) next = 1;
        var lagged = _nextLagged + 1;
        if (lagged > TableSize) lagged = 1;
        var v = _table[next] - _table[lagged];
        if (v == Modulus) v--;
        if (v < 0) v += Modulus;
        _table[next] = v;
        _next = next;
        _nextLagged = lagged;
        return v;
    }

    private double Unit() => Sample() * (1.0 / Modulus);

    /// <summary>An integer in [0, <paramref name="max"/>); 0 when max is 0. Max must not be negative.</summary>
    public int Next(int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        return (int)(Unit() * max);
    }

    /// <summary>An integer in [min, max); min when they are equal. Max must not be below min.</summary>
    public int Next(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        var range = (long)max - min;
        if (range <= int.MaxValue) return (int)(Unit() * range) + min;
        return (int)((long)(WideUnit() * range) + min);
    }

    // A unit sample for ranges wider than int.MaxValue: two table values, the second's parity giving the sign.
    private double WideUnit()
    {
        var v = Sample();
        if (Sample() % 2 == 0) v = -v;
        double d = v;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }
}
