using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// Fades and locks a whole subtree: alpha multiplies every graphic below; when not interactable,
/// no selectable below reacts; when not blocking, the pointer passes through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set { var v = Mathx.Clamp01(value); if (v != _alpha) { _alpha = v; Changed(); } }
    }

    public bool Interactable
    {
        get => _interactable;
        set { if (value != _interactable) { _interactable = value; Changed(); } }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (value != _blocksRaycasts) { _blocksRaycasts = value; Changed(); } }
    }

    /// <summary>Start afresh from this group instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (value != _ignoreParentGroups) { _ignoreParentGroups = value; Changed(); } }
    }

    private void Changed() => GetComponent<RectTransform>()?.MarkLayoutDirty();

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();
}
