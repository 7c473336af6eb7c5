
namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>The gun list as the player sees it: which tab opens, the entries, the figures, the buttons and the model.</summary>
public sealed class GunListScreenTests : IDisposable
{
    private readonly GunListFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheModelShowsAndALoadOvertakenByANewerSelectionIsDropped()
    {
        var robot = _f.Robot(1, 6);
        _f.Gun(5, 4, robot, 0);
        _f.Gun(2);
        _f.Open(robot, 0);
        _f.Run(0.2f);
        Assert.NotNull(_f.List.gunObj);
        Assert.NotNull(_f.Entry(0).gunImage!.Sprite);
        var o = _f.List.gunObj!;
        var cams = Zorbex.Engine.Core.GameObject.FindObjectsOfType<Zorbex.Engine.Rendering.Camera>();
        var tex = _f.Entry(0).gunImage!.Sprite!.Texture;
        var lit = 0;
        for (var x = 0; x < tex.Width; x++) for (var y = 0; y < tex.Height; y++) if (tex.GetPixel(x, y).A > 0) lit++;
        var cam = cams.First(c => c.GameObject.Name == "GunListCamera");
        var rs = o.GetComponentsInChildren<Zorbex.Engine.Rendering.Renderer>(true);
        var dl = new Zorbex.Engine.Rendering.MeshDrawList();
        dl.Fill(Zorbex.Engine.Core.Runtime.Current.FindSystem<Zorbex.Engine.Rendering.RenderWorld>()!, cam);
        Assert.Fail($"draws {dl.Count} aspect {cam.Aspect} vp {cam.WorldToViewportPoint(o.Transform.Position)} fwd {cam.Transform.Forward} vis {string.Join(",", rs.Select(r => r.IsVisibleFrom(cam) + ":" + r.Bounds.Size + ":" + r.GameObject.Layer + ":" + r.Enabled))} pos {o.Transform.Position} scale {o.Transform.LocalScale} active {o.ActiveInHierarchy} rends {o.GetComponentsInChildren<Zorbex.Engine.Rendering.Renderer>(true).Length} cams {string.Join(",", cams.Select(c => c.GameObject.Name + c.GameObject.ActiveInHierarchy))} imgActive {_f.Entry(0).gunImage!.GameObject.ActiveSelf} entry {_f.Entry(0).GameObject.ActiveInHierarchy} list {_f.List.GameObject.ActiveInHierarchy} count {_f.List.toggleList.Count} lit {lit}");
    }
}
