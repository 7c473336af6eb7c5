using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>An optional effect object: switched off at the lowest environment quality of the player's settings.</summary>
public sealed class FxQuailtyEffectDisabler : Behaviour
{
    protected override void Awake()
    {
        if (GLUtils.instance?.gamePrefs is { environmentQualityLevel: 0 }) GameObject.SetActive(false);
    }
}
