using System.Text.Json;
using Zorbex.Engine.Data;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core.Data;

/// <summary>
/// The design assets (and the post-effect profiles) as shipped: one JSON file per label under "Design/" ({"rows": [...]}), each row
/// one asset. They go into the content catalogue's source by label, at "Design/{label}/{n}"; each load
/// reads the row afresh, so the design text's in-memory changes never leak into a second load.
/// </summary>
public static class DesignAssets
{
    public static readonly (string Label, Type Type)[] Labels =
    [
        ("Robots", typeof(RobotTable)),
        ("Guns", typeof(GunTable)),
        ("Powerups", typeof(PowerUpTable)),
        ("Equipments", typeof(EquipmentTable)),
    ];

    public const string SkinsResource = "Design/Skins";

    /// <summary>The post-effect profiles, loaded by the preferences under this label.</summary>
    public const string PosteffectsLabel = "Posteffects";

    /// <summary>Registers every design asset row into <paramref name="source"/> under its label.</summary>
    public static void registerInto(DictionaryContentSource source)
    {
        foreach (var (label, type) in Labels)
        {
            var rows = rowTexts("Design/" + label);
            for (var n = 0; n < rows.Length; n++)
            {
                var json = rows[n];
                var address = $"Design/{label}/{n}";
                source.Register(address, () => JsonRecord.FromJson(json, type), json.Length, label);
            }
        }
        registerRemoteContent(source);
        var profiles = rowTexts("Design/" + PosteffectsLabel);
        for (var n = 0; n < profiles.Length; n++)
        {
            var json = profiles[n];
            source.Register($"Design/{PosteffectsLabel}/{n}", () => JsonRecord.FromJson<PostEffectProfile>(json), json.Length, PosteffectsLabel);
        }
    }

    /// <summary>The content group the start scene downloads before the menus.</summary>
    public const string RemoteContentLabel = "RemoteContent";

    /// <summary>What one paint job's texture set (colour, normal and emission maps) weighs in the remote group.</summary>
    public const long PaintJobTextureBytes = 3L * 1024 * 1024;

    /// <summary>
    /// The remote group: the paint-job texture sets, one entry per paint job. Its entries stand for
    /// the download; the textures themselves are loaded by their own addresses.
    /// </summary>
    public static void registerRemoteContent(DictionaryContentSource source)
    {
        // A build without paint jobs has nothing to download.
        if (Resources.LoadText(SkinsResource) is null) return;
        foreach (var skin in loadSkins())
        {
            var row = skin;
            source.Register($"{RemoteContentLabel}/paintJobs/{row.robotId}/{row.skinId}", () => row, PaintJobTextureBytes, RemoteContentLabel);
        }
    }

    /// <summary>The paint jobs, which the design data manager carries from creation.</summary>
    public static SkinTable[] loadSkins() => rowTexts(SkinsResource).Select(JsonRecord.FromJson<SkinTable>).ToArray();

    /// <summary>The JSON text of each row of a design file; a missing or malformed file throws naming it.</summary>
    internal static string[] rowTexts(string resource)
    {
        var text = Resources.LoadText(resource) ?? throw new InvalidOperationException($"[ZORBEX] DesignAssets: \"{resource}\" is missing");
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array)
                throw new FormatException("it has no \"rows\" list");
            return rows.EnumerateArray().Select(r => r.GetRawText()).ToArray();
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidOperationException($"[ZORBEX] DesignAssets: \"{resource}\" cannot be read: {e.Message}", e);
        }
    }
}
