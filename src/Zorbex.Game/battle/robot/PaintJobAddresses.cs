namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The content addresses of a robot's paint-job textures. The part is "leg", "shield" or "up"; the
/// emission map and the fallback normal map are paint job 0's.
/// </summary>
public static class PaintJobAddresses
{
    public const string TexturesFolder = "Assets/Models/Robots/Prefabs/robotTextures/";

    public static string baseOf(string resName) => TexturesFolder + resName;

    public static string colorMap(string resName, int skinId, string part) => baseOf(resName) + "/pj" + skinId + "/" + part + "A2.psd";

    public static string normalMap(string resName, int skinId, string part) => baseOf(resName) + "/pj" + skinId + "/" + part + "N.png";

    public static string defaultNormalMap(string resName, string part) => baseOf(resName) + "/pj0/" + part + "N.png";

    public static string emissionMap(string resName, string part) => baseOf(resName) + "/pj0/" + part + "E.png";

    /// <summary>The part of a body renderer by its material's name: "Leg" before "Shield", anything else the upper body.</summary>
    public static string partOf(string materialName) =>
        materialName.Contains("Leg", StringComparison.Ordinal) ? "leg"
        : materialName.Contains("Shield", StringComparison.Ordinal) ? "shield"
        : "up";
}
