/*
 * Checks in the started game that tutorial banners do not cover the robot or gun on show. Both are
 * reduced to boxes in screen pixels: the model through its camera, the banner through its canvas.
 * The test walks through the robot screen, its store, its upgrade panel and the gun list, letting
 * the game run on before each measurement. At each stop assertClear raises the overlays of the
 * steps that belong there, one at a time.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Tutorial;

/// <summary>The tutorial's banners over the robot screen and the gun list, in the real game: where each stands against the model on show.</summary>
public sealed class TutorialBannerPlacementTests
{
    private const int Sprinter = 1, Hornet = 1;

    private readonly record struct ScreenBox(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Strict comparisons, so boxes that only share an edge do not overlap: 0 to 10 and 10 to
        /// 20 fail on 10 &lt; 10.
        /// </summary>
        public bool Overlaps(ScreenBox o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

        public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";

        public static ScreenBox Around(IEnumerable<Vector2> points)
        {
            var all = points.ToArray();
            // Aggregate without a seed throws on an empty sequence, so callers must supply at
            // least one point.
            return new ScreenBox(all.Aggregate(Vector2.Min), all.Aggregate(Vector2.Max));
        }
    }

    /// <summary>Where the model's drawn parts land on screen through the camera that shows it.</summary>
    private static ScreenBox onScreen(GameObject model, Camera camera)
    {
        var corners = new List<Vector2>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            // Switched-off parts and parts outside the camera's view must not enlarge the box.
            if (!r.IsActiveAndEnabled || !r.IsVisibleFrom(camera)) continue;
            var b = r.Bounds;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i choose the sign on X, Y and Z, which gives the eight
                // corners. For i = 5, binary 101, the corner is +X, -Y, +Z. The box around the
                // corners can be larger than the drawn shape, so the check is on the strict side.
                var c = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f);
                var p = camera.WorldToScreenPoint(c);
                corners.Add(new Vector2(p.X, p.Y));
            }
        }
        // Fails clearly when no part is in view, before Around would throw on an empty list.
        Assert.NotEmpty(corners);
        return ScreenBox.Around(corners);
    }

    private static ScreenBox onScreen(RectTransform rect)
    {
        var canvas = rect.Canvas!;
        var r = rect.Rect;
        var m = rect.LocalToCanvas;
        // All four corners are transformed, because under a rotation any of them may be the
        // outermost.
        return ScreenBox.Around(new[] { new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMin) }
            .Select(p => canvas.CanvasToScreenPoint(Vector2.Transform(p, m))));
    }

    private static void assertClear(StartupFixture f, int[] steps, GameObject model, Camera camera, string where)
    {
        var overlays = TutorialMenuControl.instance!.tutorials;
        // Measured once for all the steps, so the model and camera should have come to rest before
        // the call.
        var shown = onScreen(model, camera);
        foreach (var step in steps)
        {
            var overlay = overlays[step]!;
            // Raised by hand, whatever step the record is at. One host step passes before the
            // banner is measured, and the overlay is hidden again so that the next is measured
            // alone.
            overlay.SetActive(true);
            f.Host.Step();
            var banner = onScreen(overlay.Transform.Find("Banner")!.GameObject.GetComponent<RectTransform>()!);
            overlay.SetActive(false);
            Assert.False(banner.Overlaps(shown), $"{where}: step {step}'s banner {banner} lies over the model {shown}");
        }
    }

    [Fact]
    public void TheBannersOfTheRobotScreenAndTheGunListLeaveTheirModelClear()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var u = f.Db.usrTable;
        // Past the last overlay, so the tutorial shows none of its own and the record does not
        // advance through its steps.
        u.tutorialLevel = 30;
        u.robots.Add(new UsrRobotTable(100, Sprinter, 0));
        // Clears guns already tied to robot 100, leaving it with just the two added below.
        u.guns.RemoveAll(g => g.rI == 100);
        u.guns.Add(new UsrGunTable(900, Hornet, 100, 0, 0, false));
        u.guns.Add(new UsrGunTable(901, Hornet, 100, 1, 0, false));
        u.currentRobotId = 100;

        home.showRobotList2();
        Assert.True(f.RunUntil(() => RobotList2Control.instance is { spawnedRobotObj: not null }));
        var screen = RobotList2Control.instance!;
        f.Host.RunSeconds(1f);
        assertClear(f, [6, 12, 15, 19], screen.spawnedRobotObj!, screen.cam!, "the robot screen");
        screen.storeTabClick(true);
        f.Host.RunSeconds(1f);
        Assert.Equal(RobotList2Control.ListType.STORE, screen.listType);
        // The model is read from the screen again, since changing tabs can put a different object
        // on show.
        assertClear(f, [2], screen.spawnedRobotObj!, screen.cam!, "the robot store");
        screen.inventoryTabClick(true);
        f.Host.RunSeconds(1f);

        // The upgrade panel brings the camera close: the model fills more of the middle.
        screen.upgradeButtonClick();
        f.Host.RunSeconds(1.5f);
        assertClear(f, [16, 17, 18], screen.spawnedRobotObj!, screen.cam!, "the robot screen's upgrade");
        screen.upgradeCloseButtonClick();
        f.Host.RunSeconds(0.5f);

        // Inactive slots are searched too, and slots without a robot fail the id test. Single
        // requires exactly one first slot for robot 100.
        var slot = home.robotList2Panel!.GetComponentsInChildren<GunSlotControl>(true).Single(s => s.slotIndex == 0 && s.usrRobot?.id == 100);
        slot.GetComponent<Button>()!.Click();
        var list = GunListPanelControl.instance!;
        // The gun's model may not be there directly after the click, so the test waits for it
        // before measuring.
        Assert.True(f.RunUntil(() => list.gunObj is not null));
        f.Host.RunSeconds(0.5f);
        assertClear(f, [7, 11], list.gunObj!, GameObject.Find("GunListCamera")!.GetComponent<Camera>()!, "the gun list");
    }
}
