using Zorbex.Engine.Core;

namespace Zorbex.Game.Home.Tutorial;

/// <summary>A tutorial tip that brings its object along while it shows.</summary>
public sealed class tutorialTipControl : Behaviour
{
    public GameObject? tipObj;

    protected override void OnEnable() => tipObj?.SetActive(true);

    protected override void OnDisable() => tipObj?.SetActive(false);
}
