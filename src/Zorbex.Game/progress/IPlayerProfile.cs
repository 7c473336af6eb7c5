namespace Zorbex.Game.Progress;

/// <summary>A list that can open one of its players' public profile.</summary>
public interface IPlayerProfile
{
    void showProfile(string uid, string name, int flagId, int levelId);
}
