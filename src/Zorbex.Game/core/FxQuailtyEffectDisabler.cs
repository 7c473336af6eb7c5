using Zorbex.Engine;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Core;

/// <summary>An optional effect object: switched off at the lowest environment quality.</summary>
public sealed class FxQuailtyEffectDisabler : Behaviour
{
    /// <summary>The player's settings; set by the scene builder.</summary>
    public GamePrefs? gamePrefs;

    protected override void Awake()
    {
        if (gamePrefs is not null && gamePrefs.environmentQualityLevel == 0) GameObject.SetActive(false);
    }
}
