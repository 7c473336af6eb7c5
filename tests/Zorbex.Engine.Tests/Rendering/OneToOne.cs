namespace Zorbex.Engine.Tests.Rendering;

/// <summary>Two sets of drawn things matched one to one, in any order.</summary>
internal static class OneToOne
{
    /// <summary>Each of <paramref name="expected"/> matched by <paramref name="same"/> to its own one of <paramref name="actual"/>.</summary>
    public static void Match<T>(List<T> expected, List<T> actual, Func<T, T, bool> same)
    {
        Assert.Equal(expected.Count, actual.Count);
        var used = new bool[actual.Count];
        foreach (var e in expected)
        {
            var found = -1;
            for (var i = 0; i < actual.Count && found < 0; i++)
                if (!used[i] && same(e, actual[i])) found = i;
            Assert.True(found >= 0, $"{e} not drawn");
            used[found] = true;
        }
    }
}
