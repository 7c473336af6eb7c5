namespace Zorbex.Game.Battle.Robot;

/// <summary>A part of a loaded model that sets itself up once the spawner has attached it.</summary>
public interface IAsyncInitObject
{
    void initAfterAsync();
}
