using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Destroys its object a while after it starts, or keeps it then for its maker to bring back (<see cref="KeptCopies"/>).</summary>
public sealed class AutoDestroyControl : Behaviour
{
    public float destroyTime = 3f;

    /// <summary>Kept rather than destroyed when its time is up; set by the maker of each copy.</summary>
    public bool keep;

    protected override void Start()
    {
        if (keep) Keep(GameObject, destroyTime);
        else Destroy(GameObject, destroyTime);
    }
}
