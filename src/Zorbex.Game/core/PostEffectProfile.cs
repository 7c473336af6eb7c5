namespace Zorbex.Game.Core;

/// <summary>A set of post effects (bloom and the like), loaded from the content catalogue by label.</summary>
public sealed class PostEffectProfile
{
    public string name = "";
    public List<PostEffectComponent> components = new();
}
