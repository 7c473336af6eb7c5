/*
 * Tests Resources against a small real folder tree under the temp directory. The constructor
 * builds the tree and points the static Resources.Root at its assets folder; Dispose puts the old
 * root back and deletes the tree. As the root is shared by the whole process, it has to be
 * restored for whatever runs next.
 */
using Zorbex.Engine.Data;

namespace Zorbex.Engine.Tests.Data;

public class ResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorbex-res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before it is
    /// changed.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "assets", "Meta"));
        Directory.CreateDirectory(Path.Combine(_root, "assets", "MultiLang"));
        File.WriteAllText(Path.Combine(_root, "assets", "Meta", "metaList.txt"), "a,b#c");
        File.WriteAllText(Path.Combine(_root, "assets", "MultiLang", "Turkish.txt"), "k=v");
        File.WriteAllText(Path.Combine(_root, "assets", "MultiLang", "English.txt"), "k=w");
        // Sits one level above the root, so a path that climbs out would find a real file and fail
        // the test.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
        Resources.Root = Path.Combine(_root, "assets");
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void LoadsByPathWithoutExtensionAndWholeFoldersInNameOrder()
    {
        Assert.Equal("a,b#c", Resources.LoadText("Meta/metaList"));
        Assert.Equal("a,b#c"u8.ToArray(), Resources.LoadBytes("Meta/metaList"));
        Assert.Null(Resources.LoadText("Meta/none"));
        // Turkish was created first, so this order comes from the names.
        Assert.Equal(new[] { ("English", "k=w"), ("Turkish", "k=v") }, Resources.LoadAllText("MultiLang"));
        // A missing folder gives an empty result, where a missing file gives null.
        Assert.Empty(Resources.LoadAllText("Nowhere"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Meta/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\secret")]
    [InlineData("")]
    public void PathsThatLeaveTheAssetsFolderFindNothing(string path)
    {
        Assert.Null(Resources.LoadText(path));
        Assert.False(Resources.Exists(path));
    }
}
