
namespace Zorbex.Game.Tests.Home.Robots;

/// <summary>The robot screen's lists, its selection, the model's scale, stepping through rows and the back key.</summary>
public sealed class RobotListTests : IDisposable
{
    private readonly RobotScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void RowsShowTheirPictures()
    {
        var s = _f.Show();
        Assert.NotEmpty(s.robotList);
        Assert.NotNull(s.robotList[0].robotImage);
        Assert.True(s.robotList[0].robotImage!.GameObject.ActiveSelf);
        Assert.NotNull(s.robotList[0].robotImage!.Sprite);
    }
}
