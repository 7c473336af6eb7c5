using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>Applies the stored layout to the battle's buttons when the control canvas starts.</summary>
public sealed class InGameLayoutControl : Behaviour
{
    /// <summary>The laid-out elements' key stems, in the designer's order.</summary>
    public static readonly string[] stems = ["flightButton", "fireButton", "ability1", "ability2", "powerup1", "powerup2", "powerup3", "ScoreBoardButton"];

    /// <summary>The stems the battle applies here; the ability buttons are placed by the control panel.</summary>
    public static readonly string[] battleStems = ["flightButton", "fireButton", "powerup1", "powerup2", "powerup3", "ScoreBoardButton"];

    public readonly Dictionary<string, RectTransform> elements = new();

    protected override void Start() => loadLayout();

    public void loadLayout()
    {
        foreach (var stem in battleStems)
            if (elements.TryGetValue(stem, out var rect)) applyElement(rect, stem);
    }

    /// <summary>Position and uniform scale from the stored keys; the element's own values where none are stored.</summary>
    public static void applyElement(RectTransform rect, string stem)
    {
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(Prefs.GetFloat(stem + "PosX", p.X), Prefs.GetFloat(stem + "PosY", p.Y));
        var s = Prefs.GetFloat(stem + "ScaleFactor", 1f);
        rect.LocalScale = new Vector2(s, s);
    }

    public static void saveElement(RectTransform rect, string stem)
    {
        Prefs.SetFloat(stem + "PosX", rect.AnchoredPosition.X);
        Prefs.SetFloat(stem + "PosY", rect.AnchoredPosition.Y);
        Prefs.SetFloat(stem + "ScaleFactor", rect.LocalScale.X);
    }
}
