using System.Collections;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Home.Robots;

/// <summary>
/// Which paint jobs a robot has: paint job i exists when its picture address has a location, probed
/// upwards from 0 until the first that has none.
/// </summary>
public static class PaintJobPictures
{
    /// <summary>Never more rows than this, whatever a catalogue answers.</summary>
    public const int MaxPaintJobs = 64;

    public static IPaintJobPictureSource source = PaintJobPictureCatalog.shared;

    /// <summary>The picture of paint job <paramref name="skinId"/> of the robot model <paramref name="resName"/>.</summary>
    public static string address(string resName, int skinId) => PaintJobAddresses.baseOf(resName) + "/pj" + skinId + "/rt.png";

    /// <summary>
    /// A routine: for each paint job that exists, in order, its picture is loaded and handed to
    /// <paramref name="found"/>; one whose picture fails to load is skipped and the numbering goes on.
    /// It stops early once <paramref name="wanted"/> turns false (the list was rebuilt or closed).
    /// </summary>
    public static IEnumerator probe(IPaintJobPictureSource from, string resName, Action<int, Sprite> found, Func<bool> wanted)
    {
        for (var i = 0; i < MaxPaintJobs; i++)
        {
            var address = PaintJobPictures.address(resName, i);
            var located = from.locate(address);
            while (!located.IsCompleted) yield return null;
            if (!wanted()) yield break;
#pragma warning disable RS0030 // The routine waited until the task ended, so Result does not block.
            if (!located.IsCompletedSuccessfully || !located.Result) yield break;
#pragma warning restore RS0030
            var load = from.loadSprite(address);
            while (!load.IsCompleted) yield return null;
            if (!wanted()) yield break;
#pragma warning disable RS0030 // As above: the load has ended.
            var sprite = load.IsCompletedSuccessfully ? load.Result : null;
#pragma warning restore RS0030
            if (sprite is not null) found(i, sprite);
            else CsDebug.LogError("[ZORBEX] PaintJobPictures: no picture at \"" + address + "\"");
        }
    }
}
