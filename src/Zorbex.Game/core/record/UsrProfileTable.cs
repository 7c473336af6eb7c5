namespace Zorbex.Game.Core.Record;

/// <summary>
/// The player's public profile as the back end keeps it: built from the saved record and sent whole as
/// JSON, in this field order. Another player's profile comes back with its robots and guns.
/// </summary>
public sealed class UsrProfileTable
{
    public string userNameKey = "";
    public string nickname = "";
    public int totalPlayCount;
    public int totalWinCount;
    public int totalKillCount;
    public int maxDamageCount;
    public int maxKillCount;
    public int dieCount;
    public int level;
    public int flagId = -1;
    public int leagueId;
    public int lastTournamentId;
    public int timezone;
    public string lang = "";
    public string firstRun = "";
    public string lastRun = "";
    public string clanid = "";
    public string fcmToken = "";
    public string adjustId = "";
    public string anc = "";
    public List<UsrGunTable> guns = [];
    public List<UsrProfileRobotTable> robots = [];
}

/// <summary>One robot of a public profile: its row id, design id, paint job and the sum of its five upgrade levels.</summary>
public sealed class UsrProfileRobotTable
{
    public int Id;
    public int rId;
    public int sId;
    public int uV;

    public UsrProfileRobotTable() { }

    public UsrProfileRobotTable(int id, int robotId, int skinId, int upgradeValue)
    {
        Id = id;
        rId = robotId;
        sId = skinId;
        uV = upgradeValue;
    }
}
