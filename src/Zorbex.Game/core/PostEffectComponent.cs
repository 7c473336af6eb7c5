namespace Zorbex.Game.Core;

/// <summary>One effect of a post-effect profile.</summary>
public sealed class PostEffectComponent
{
    public string name = "";
    public bool active = true;
    public float intensity;
}
