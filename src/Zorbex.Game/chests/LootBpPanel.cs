using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Match;

namespace Zorbex.Game.Chests;

/// <summary>
/// The result screen's list of the blueprints picked up in the match: one row a tenth of a second
/// apart, each scrolled into view at the right.
/// </summary>
public sealed class LootBpPanel : Behaviour
{
    public const float RowDelay = 0.1f;

    public ScrollRect? scrollRect;
    public RectTransform? content;
    /// <summary>Makes one row under the given parent.</summary>
    public Func<RectTransform, BpCollectedRowControl>? collectedBpRowPrefab;

    public readonly List<BpCollectedRowControl> rows = new();

    protected override void Start() => StartCoroutine(prepareList());

    public IEnumerator prepareList()
    {
        if (SpawnManager.instance is not { } spawner || content is null || collectedBpRowPrefab is null) yield break;
        foreach (var entry in spawner.bpCollectList.ToArray())
        {
            yield return new WaitForSeconds(RowDelay);
            var row = collectedBpRowPrefab(content);
            row.init(entry);
            rows.Add(row);
            if (scrollRect) scrollRect!.HorizontalNormalizedPosition = 1f;
        }
    }
}
