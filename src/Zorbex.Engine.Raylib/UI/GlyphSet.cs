namespace Zorbex.Engine.Raylib.UI;

/// <summary>The code points baked into each font atlas: Latin with Turkish, Cyrillic, Arabic with its joined forms, and a few symbols.</summary>
internal static class GlyphSet
{
    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x400, 0x45F);
        Range(0x60C, 0x66F);
        list.AddRange([0x67E, 0x686, 0x698, 0x6A9, 0x6AF, 0x6CC]);
        Range(0xFE70, 0xFEFC);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2190, 0x2192, 0x25B2, 0x25BC, 0x25CF, 0x2605, 0x2713]);
        return list.ToArray();
    }
}
