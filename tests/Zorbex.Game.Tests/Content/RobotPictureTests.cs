/*
 * Draws the picture of each robot design and judges it by its pixels: opaque in the centre, clear
 * in two opposite corners, and different for another paint job.
 */
using Zorbex.Engine.Hosts;
using Zorbex.Game.Content.Robots;

namespace Zorbex.Game.Tests.Content;

public class RobotPictureTests
{
    [Fact]
    public void Every_design_gets_a_framed_picture_in_its_paint_job_drawn_once()
    {
        using var host = new HeadlessHost();
        foreach (var row in RobotModelBuilder.designRows())
        {
            var picture = RobotPicture.of(row, 0);
            var tex = picture.Texture!;
            // Asking again for the same row and paint job must return the same object, not an
            // equal copy.
            Assert.Same(picture, RobotPicture.of(row, 0));
            // The robot fills the middle and leaves the corners clear.
            Assert.Equal(1f, tex.GetPixel(RobotPicture.Width / 2, RobotPicture.Height / 2).A);
            Assert.Equal(0f, tex.GetPixel(0, 0).A);
            Assert.Equal(0f, tex.GetPixel(RobotPicture.Width - 1, RobotPicture.Height - 1).A);
            var covered = 0;
            for (var y = 0; y < tex.Height; y++)
                for (var x = 0; x < tex.Width; x++)
                    if (tex.GetPixel(x, y).A > 0f) covered++;
            // Any pixel that is not fully clear counts as covered. Between an eighth and three
            // quarters of the area must be, which rules out a tiny robot and one that fills the
            // frame.
            Assert.InRange(covered, tex.Width * tex.Height / 8, tex.Width * tex.Height * 3 / 4);
            Assert.NotEqual(tex.Pixels, RobotPicture.of(row, 1).Texture!.Pixels);
        }
    }
}
