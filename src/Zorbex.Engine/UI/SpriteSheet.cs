using System.Numerics;
using Zorbex.Engine.Data;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.UI;

/// <summary>
/// A numbered set of sprites, loaded whole: every PNG of an assets folder in index order, or the
/// cells of one sheet image read row by row from the top left. In a folder whose files are all
/// named by number ("0.png" … "247.png"), each sprite sits at its number, so an id indexes it even
/// when a file is missing (that index is then empty).
/// </summary>
public sealed class SpriteSheet
{
    private readonly List<Sprite?> _sprites;

    private SpriteSheet(List<Sprite?> sprites) => _sprites = sprites;

    public int Count => _sprites.Count;

    /// <summary>The sprite at an index, or null outside the sheet.</summary>
    public Sprite? this[int index] => (uint)index < (uint)_sprites.Count ? _sprites[index] : null;

    public IReadOnlyList<Sprite?> Sprites => _sprites;

    /// <summary>Every PNG in the assets folder <paramref name="folder"/>; empty when the folder is missing or outside the assets.</summary>
    public static SpriteSheet LoadFolder(string folder)
    {
        var sprites = new List<Sprite?>();
        var dir = ResolveFolder(folder);
        if (dir is null || !Directory.Exists(dir)) return new SpriteSheet(sprites);
        var files = Directory.GetFiles(dir, "*.png");
        Array.Sort(files, CompareNames);
        var numbered = files.Length > 0 && files.All(f => int.TryParse(Path.GetFileNameWithoutExtension(f), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n < 100_000);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var texture = Texture2D.LoadPng(folder.TrimEnd('/') + "/" + name);
            var sprite = texture is null ? null : new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { Name = name };
            if (numbered)
            {
                var index = int.Parse(name, System.Globalization.CultureInfo.InvariantCulture);
                while (sprites.Count <= index) sprites.Add(null);
                sprites[index] = sprite;
            }
            else if (sprite is not null) sprites.Add(sprite);
        }
        return new SpriteSheet(sprites);
    }

    /// <summary>Cells of <paramref name="cellWidth"/> by <paramref name="cellHeight"/> pixels, row by row.</summary>
    public static SpriteSheet FromGrid(Texture2D texture, int cellWidth, int cellHeight, int count = int.MaxValue)
    {
        if (cellWidth <= 0 || cellHeight <= 0) throw new ArgumentOutOfRangeException(nameof(cellWidth));
        var sprites = new List<Sprite?>();
        var columns = texture.Width / cellWidth;
        var rows = texture.Height / cellHeight;
        for (var y = 0; y < rows && sprites.Count < count; y++)
            for (var x = 0; x < columns && sprites.Count < count; x++)
                sprites.Add(new Sprite(texture, new Rect(x * cellWidth, y * cellHeight, cellWidth, cellHeight), new Vector2(0.5f, 0.5f)) { Name = sprites.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        return new SpriteSheet(sprites);
    }

    public static SpriteSheet FromSprites(IEnumerable<Sprite> sprites) => new(sprites.Cast<Sprite?>().ToList());

    private static int CompareNames(string a, string b)
    {
        var na = Path.GetFileNameWithoutExtension(a);
        var nb = Path.GetFileNameWithoutExtension(b);
        var ia = int.TryParse(na, out var x);
        var ib = int.TryParse(nb, out var y);
        if (ia && ib) return x.CompareTo(y);
        if (ia != ib) return ia ? -1 : 1;
        return string.CompareOrdinal(na, nb);
    }

    private static string? ResolveFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || Path.IsPathRooted(folder) || folder.Contains('\\') || folder.Contains('\0')) return null;
        var root = Path.GetFullPath(Resources.Root);
        var full = Path.GetFullPath(Path.Combine(root, folder));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
