namespace Zorbex.Engine.Animation;

/// <summary>Where a layer is: its state, how far through it (1 per play of the clip, growing past 1 when looping), its length and speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, string Tag)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public int ShortNameHash => Animator.StringToHash(Name);
}
