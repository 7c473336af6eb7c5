using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Tests.Core;

/// <summary>
/// The managers a home panel finds, on a fresh game: English texts, the cloud helpers and the record of
/// a player signed in as "me" ("Pilot Vega"), whose cloud calls go to <c>functions</c>.
/// </summary>
internal static class SignedInPlayer
{
    public static UsrDbManager Start(ICloudFunctions functions)
    {
        GameStatics.Reset();
        var managers = new GameObject("managers");
        managers.AddComponent<MultiLangManager>().LoadLanguage("English");
        managers.AddComponent<GLUtils>();
        var db = managers.AddComponent<UsrDbManager>();
        (db.usrTable.userNameKey, db.usrTable.userName) = ("me", "Pilot Vega");
        GLUtils.cloudFunctions = functions;
        return db;
    }
}
