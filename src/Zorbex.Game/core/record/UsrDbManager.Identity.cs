using Zorbex.Services.Backend;

namespace Zorbex.Game.Core.Record;

// The player's uid. Every cloud function and the room server know the player only by the back end's
// sign-in token, so the record carries the id that token names: a record with any other key (or none)
// would have its scores refused and its own rows unmarked in the score board.
public partial class UsrDbManager
{
    /// <summary>Ends a load: takes the signed-in player's id as the uid, then tells the listeners.</summary>
    private void loadFinished()
    {
        adoptSignedInKey();
        onLoadSuccess?.Invoke();
    }

    /// <summary>
    /// Sets <see cref="UsrTable.userNameKey"/> to the back end's player id: at once when this device is
    /// signed in, otherwise once the sign-in it starts has ended. Without a back end the key stays.
    /// </summary>
    internal void adoptSignedInKey()
    {
        if (BackendServices.Current?.Connection is not { } backend) return;
        if (backend.PlayerId is { Length: > 0 } id)
        {
            takeKey(id);
            return;
        }
        whenDone(backend.SignInAsync(), result =>
        {
            if (result is { IsSuccess: true } && backend.PlayerId is { Length: > 0 } signedIn) takeKey(signedIn);
            else log("[ZORBEX] UsrDbManager-> no back-end sign-in; the uid stays \"" + usrTable.userNameKey + "\"");
        });
    }

    private void takeKey(string id)
    {
        if (usrTable.userNameKey == id) return;
        log("[ZORBEX] UsrDbManager-> uid " + (usrTable.userNameKey.Length == 0 ? "set" : "changed from " + usrTable.userNameKey) + " to the signed-in player " + id);
        usrTable.userNameKey = id;
        saveLocal();
    }
}
