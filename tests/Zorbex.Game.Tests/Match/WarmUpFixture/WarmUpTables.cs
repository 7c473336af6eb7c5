namespace Zorbex.Game.Tests.Match.WarmUpFixture;

/// <summary>A static class of the battle's kind: a scratch table made by its initializer, which counts in <see cref="WarmUpScratch"/>.</summary>
internal static class WarmUpTables
{
    private static readonly int[] s_table = new int[WarmUpScratch.made++ + 64];

    public static int room => s_table.Length;
}

internal static class WarmUpScratch
{
    public static int made;
}
