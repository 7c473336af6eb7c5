namespace Zorbex.Game.Core.Record;

/// <summary>A friend or a friend request; <see cref="state"/> 1 is an accepted friend.</summary>
[Serializable]
public sealed class UsrFriendTable
{
    public string uid = "";
    public string name = "";
    public int flagId;
    public int level;
    /// <summary>Id of the message that carried the friendship.</summary>
    public string mid = "";
    public int state;
}
