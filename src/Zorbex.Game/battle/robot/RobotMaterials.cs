using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The robot body materials by shading level (simple lit at 0, lit at 1 and 2), each in a plain and an
/// emitting variant for humanoids, and the robots' own materials that design rows name.
/// </summary>
public sealed class RobotMaterials
{
    public Material robotSimpleLitMat = make("robotSimpleLitMat", false);
    public Material robotLitMat1 = make("robotLitMat1", false);
    public Material robotLitMat2 = make("robotLitMat2", false);
    public Material robotSimpleLitEmitMat = make("robotSimpleLitEmitMat", true);
    public Material robotLitEmitMat1 = make("robotLitEmitMat1", true);
    public Material robotLitEmitMat2 = make("robotLitEmitMat2", true);

    /// <summary>Materials by the names design rows give in <c>customRobotMat</c> and <c>customRobotHdMat</c>.</summary>
    public readonly Dictionary<string, Material> custom = new(StringComparer.Ordinal);

    public static RobotMaterials shared { get; } = new();

    private static Material make(string name, bool emit) => new()
    {
        Name = name,
        Color = Color.White,
        EmissionColor = emit ? new Color(0.06f, 0.06f, 0.07f) : Color.Clear,
    };

    /// <summary>
    /// The body material for a robot at a shading level, or null to leave the renderer's as it is (an
    /// unknown level). A row's own material applies only when it names one this set has.
    /// </summary>
    public Material? forRobot(RobotTable row, int shadingLevel)
    {
        if (!string.IsNullOrEmpty(row.customRobotMat) && custom.TryGetValue(row.customRobotMat, out var own))
        {
            return shadingLevel switch
            {
                0 => own,
                1 or 2 => custom.GetValueOrDefault(row.customRobotHdMat) ?? own,
                _ => null,
            };
        }
        return (shadingLevel, row.isHumanoid) switch
        {
            (0, true) => robotSimpleLitEmitMat,
            (0, false) => robotSimpleLitMat,
            (1, true) => robotLitEmitMat1,
            (1, false) => robotLitMat1,
            (2, true) => robotLitEmitMat2,
            (2, false) => robotLitMat2,
            _ => null,
        };
    }
}
