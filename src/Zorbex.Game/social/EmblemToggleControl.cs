using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;

namespace Zorbex.Game.Social;

/// <summary>One choice of the emblem picker: a shape or a colour of one group; turned on, it becomes that group's choice.</summary>
public sealed class EmblemToggleControl : Behaviour
{
    public EmblemToggleType toggleType;

    /// <summary>Its choice, 0..9.</summary>
    public int index;

    public EmblemPickerPanelControl? eppc;

    /// <summary>The swatch: a colour for a colour group, the shape for a shape group.</summary>
    public Image? image;

    public Toggle? toggle;

    private bool _wired;

    protected override void Awake() => wire();

    /// <summary>Takes the toggle and paints the swatch; safe to call again.</summary>
    public void wire()
    {
        toggle ??= GameObject.GetComponent<Toggle>();
        if (image)
        {
            if (isColor(toggleType)) image!.Color = ClanEmblems.colors[index];
            else image!.Sprite = toggleType == EmblemToggleType.INNER_EMBLEM ? ClanEmblems.innerSprites()[index] : ClanEmblems.outerSprites()[index];
        }
        if (_wired || toggle is null) return;
        _wired = true;
        toggle.OnValueChanged.AddListener(onValueChanged);
    }

    public static bool isColor(EmblemToggleType type) => type is EmblemToggleType.INNER_COLOR or EmblemToggleType.INNER_BGCOLOR or EmblemToggleType.OUTER_COLOR;

    public void onValueChanged(bool isOn)
    {
        if (!isOn || eppc is null) return;
        switch (toggleType)
        {
            case EmblemToggleType.INNER_EMBLEM: eppc.innerEmblemIndex = index; break;
            case EmblemToggleType.INNER_COLOR: eppc.innerColorIndex = index; break;
            case EmblemToggleType.INNER_BGCOLOR: eppc.innerBgColorIndex = index; break;
            case EmblemToggleType.OUTER_EMBLEM: eppc.outerEmblemIndex = index; break;
            case EmblemToggleType.OUTER_COLOR: eppc.outerColorIndex = index; break;
        }
        eppc.prepareEmblem();
    }
}
