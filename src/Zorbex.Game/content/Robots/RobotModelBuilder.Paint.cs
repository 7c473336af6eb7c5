using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

public static partial class RobotModelBuilder
{
    private static readonly string[] s_paintParts = ["leg", "shield", "up"];
    private static SkinTable[]? s_skins;

    /// <summary>
    /// Registers the drawn textures of a robot's paint jobs at their content addresses: a colour map
    /// per job and part (jobs 0 to 3 and any other the design sells), normal maps for jobs 0 and 1 (later jobs use job 0's), and job 0's emission
    /// map for the upper body only.
    /// </summary>
    public static void registerPaintTextures(RobotTable row, PaintTextureCatalog? catalog = null)
    {
        catalog ??= PaintTextureCatalog.shared;
        s_skins ??= DesignAssets.loadSkins();
        // Every robot has the first four looks drawn (bots and the demo wear them), plus any job the design sells.
        var jobs = s_skins.Where(k => k.robotId == row.id).Select(k => k.skinId).Concat(Enumerable.Range(0, DrawnJobs)).Distinct();
        foreach (var job in jobs)
        {
            foreach (var part in s_paintParts)
            {
                var (robotId, skinId, p) = (row.id, job, part);
                catalog.register(PaintJobAddresses.colorMap(row.ResName, job, part), () => drawColorMap(robotId, skinId, p));
                if (job <= 1) catalog.register(PaintJobAddresses.normalMap(row.ResName, job, part), () => drawNormalMap(skinId));
            }
        }
        catalog.register(PaintJobAddresses.emissionMap(row.ResName, "up"), drawEmissionMap);
    }

    private const int PaintSize = 64;
    private const int DrawnJobs = 4;

    /// <summary>The job's colour in panels with dark seams; job 1 adds diagonal stripes, later jobs a camouflage of blocks.</summary>
    public static Texture2D drawColorMap(int robotId, int skinId, string part)
    {
        var baseColor = RobotPaint.colorOf(robotId, skinId);
        var accent = Color.Lerp(baseColor, Color.Black, 0.45f);
        var tex = new Texture2D(PaintSize, PaintSize);
        var random = new Random(robotId * 131 + skinId * 17 + part.Length);
        var blocks = new bool[8, 8];
        for (var by = 0; by < 8; by++)
            for (var bx = 0; bx < 8; bx++)
                blocks[bx, by] = random.NextDouble() < 0.35;
        for (var y = 0; y < PaintSize; y++)
        {
            for (var x = 0; x < PaintSize; x++)
            {
                var c = baseColor;
                if (skinId == 1 && ((x + y) / 6) % 3 == 0) c = accent;
                else if (skinId >= 2 && blocks[x / 8, y / 8]) c = accent;
                var seam = x % 16 == 0 || y % 16 == 0;
                if (seam) c = Color.Lerp(c, Color.Black, 0.35f);
                if (part == "leg" && y > PaintSize - 8) c = Color.Lerp(c, Color.Black, 0.25f);
                tex.SetPixel(x, y, c with { A = 1f });
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A flat normal map with the panel seams pressed in.</summary>
    public static Texture2D drawNormalMap(int skinId)
    {
        var tex = new Texture2D(PaintSize, PaintSize);
        var flat = new Color(0.5f, 0.5f, 1f);
        for (var y = 0; y < PaintSize; y++)
            for (var x = 0; x < PaintSize; x++)
            {
                var c = flat;
                if (x % 16 == 0) c = new Color(0.3f, 0.5f, 0.95f);
                else if (y % 16 == 0) c = new Color(0.5f, 0.3f, 0.95f);
                tex.SetPixel(x, y, c);
            }
        tex.Name = "normal" + skinId;
        tex.Apply();
        return tex;
    }

    /// <summary>Glowing vents across the upper body.</summary>
    public static Texture2D drawEmissionMap()
    {
        var tex = new Texture2D(PaintSize, PaintSize);
        tex.Fill(Color.Black);
        tex.FillRect(8, 24, 48, 4, new Color(0.3f, 0.95f, 1f));
        tex.Apply();
        return tex;
    }
}
