using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.Guns;

/// <summary>
/// Gun pictures from the content: the load answers a frame later, on the game thread, and only to a
/// requester that still exists.
/// </summary>
public static class GunPictures
{
    /// <summary>The picture of a design gun, or none; the content sets it.</summary>
    public static Func<GunTable, Sprite?>? source;

    public static void load(Behaviour requester, GunTable gun, Action<Sprite?> completed)
    {
        if (requester.IsDestroyed || !requester.GameObject.ActiveInHierarchy)
        {
            // A hidden requester cannot run a routine; it gets the picture at once.
            completed(picture(gun));
            return;
        }
        requester.StartCoroutine(deliver(requester, gun, completed));
    }

    private static IEnumerator deliver(Behaviour requester, GunTable gun, Action<Sprite?> completed)
    {
        yield return null;
        if (requester.IsDestroyed) yield break;
        completed(picture(gun));
    }

    private static Sprite? picture(GunTable gun)
    {
        try
        {
            return source?.Invoke(gun);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A picture that cannot be made leaves the picture hidden.
            Zorbex.Game.Core.CsDebug.LogError("[ZORBEX] GunPictures-> no picture for " + gun + ": " + e.Message);
            return null;
        }
    }
}
