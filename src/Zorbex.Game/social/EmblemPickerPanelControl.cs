using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;

namespace Zorbex.Game.Social;

/// <summary>
/// The emblem picker: five groups of ten toggles (inner shape, inner colour, outer shape, outer colour,
/// background colour), a preview of the current choice, and a select button that hands the choice to the
/// clan form. The choice lasts between openings; closing without selecting keeps it.
/// </summary>
public sealed class EmblemPickerPanelControl : Behaviour
{
    public CreateClanControl? ccc;

    public Image? innerEmblem, innerBgEmblem, outerEmblem;

    /// <summary>The parents of the five groups of toggles.</summary>
    public Transform? innerEmblemTrans, innerColorTrans, outerEmblemTrans, outerColorTrans, innerBgColorTrans;

    public List<EmblemToggleControl>? innerEmblemToggle, innerColorToggle, outerEmblemToggle, outerColorToggle, innerBgColorToggle;

    public int innerEmblemIndex, innerColorIndex, outerEmblemIndex, outerColorIndex;
    public int innerBgColorIndex = 9;

    /// <summary>The current choice as an emblem code.</summary>
    public string code => ClanEmblems.encode(innerEmblemIndex, innerColorIndex, outerEmblemIndex, outerColorIndex, innerBgColorIndex);

    /// <summary>Draws the current choice into the preview and sets the toggles to it.</summary>
    public void prepareEmblem()
    {
        ClanEmblems.draw(innerEmblem, innerBgEmblem, outerEmblem, code);
        prepareToggles();
    }

    /// <summary>Takes <paramref name="emblem"/> as the current choice ("00000" when it does not read), then draws it.</summary>
    public void prepareEmblem(string? emblem)
    {
        var d = ClanEmblems.decode(emblem);
        (innerEmblemIndex, innerColorIndex, outerEmblemIndex, outerColorIndex, innerBgColorIndex) = (d[0], d[1], d[2], d[3], d[4]);
        prepareEmblem();
    }

    public void prepareToggles()
    {
        innerEmblemToggle ??= collect(innerEmblemTrans);
        innerColorToggle ??= collect(innerColorTrans);
        outerEmblemToggle ??= collect(outerEmblemTrans);
        outerColorToggle ??= collect(outerColorTrans);
        innerBgColorToggle ??= collect(innerBgColorTrans);
        set(innerEmblemToggle, innerEmblemIndex);
        set(innerColorToggle, innerColorIndex);
        set(outerEmblemToggle, outerEmblemIndex);
        set(outerColorToggle, outerColorIndex);
        set(innerBgColorToggle, innerBgColorIndex);
    }

    /// <summary>The select button: the form shows the chosen emblem, and the picker closes.</summary>
    public void OnSelectButtonClick()
    {
        ccc?.showEmblem(code);
        GameObject.SetActive(false);
    }

    public void close() => GameObject.SetActive(false);

    private static List<EmblemToggleControl> collect(Transform? parent) =>
        parent is null ? [] : [.. parent.GameObject.GetComponentsInChildren<EmblemToggleControl>(true)];

    // Without notifying: the toggles follow the choice here, they do not make it.
    private static void set(List<EmblemToggleControl> toggles, int index)
    {
        for (var i = 0; i < toggles.Count; i++) toggles[i].toggle?.SetIsOnWithoutNotify(i == index);
    }
}
