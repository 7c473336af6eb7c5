using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Core;

/// <summary>
/// Scene decoration that swaps its full-quality materials for cheaper ones at the lower environment
/// levels, once at start, on every renderer of the object and its children.
/// </summary>
public sealed class FxQualityDecorControl : Behaviour
{
    public Material[] materials = [];
    public Material[] materialsLow = [];
    public Material[] materialsVeryLow = [];

    /// <summary>The player's settings; the shared ones when none is set.</summary>
    public GamePrefs? gamePrefs;

    protected override void Start()
    {
        var level = (gamePrefs ?? GLUtils.instance?.gamePrefs)?.environmentQualityLevel ?? 2;
        if (level == 2) return;
        var replacements = level == 1 ? materialsLow : materialsVeryLow;
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var shared = renderer.SharedMaterials;
            for (var slot = 0; slot < shared.Length; slot++)
            {
                if (shared[slot] is not { } material) continue;
                for (var k = 0; k < materials.Length; k++)
                {
                    // A list shorter than the full-quality one leaves the rest as they are.
                    if (materials[k] is null || material.Name != materials[k].Name || k >= replacements.Length || replacements[k] is null) continue;
                    shared[slot] = replacements[k];
                    break;
                }
            }
            renderer.SharedMaterials = shared;
        }
    }
}
