namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>A part of a loaded model that sets itself up once the spawner has attached it.</summary>
public interface IAsyncInitObject
{
    void initAfterAsync();
}
