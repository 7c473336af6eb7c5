using System.Numerics;
using Zorbex.Engine;

namespace Zorbex.Game.Battle.Arena;

/// <summary>Breakable scenery (tagged "destructable"): guns and robots break it.</summary>
public class DestructableControl : Behaviour
{
    /// <summary>A hit of <paramref name="damage"/> at <paramref name="hitPoint"/>; robots touching it pass <paramref name="isHitted"/> true.</summary>
    public virtual void applyDestroy(int damage, Vector3 hitPoint, bool isHitted) { }
}
