namespace Zorbex.Engine.Tests;

/// <summary>Layer numbers the engine's tests put objects on; the engine itself leaves them unnamed.</summary>
internal static class TestLayers
{
    public const int Ground = 8;
    public const int Robot = 9;
    public const int SceneryNear = 16;
}
