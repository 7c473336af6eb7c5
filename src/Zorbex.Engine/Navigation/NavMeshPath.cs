using System.Numerics;

namespace Zorbex.Engine.Navigation;

/// <summary>A way over the walkable area: its corners from start to end, and whether it arrives.</summary>
public sealed class NavMeshPath
{
    // Room for a long way at once: grown a step at a time, a new agent's first paths would allocate in the frames it walks them.
    internal readonly List<Vector3> CornerList = new(64);

    public Vector3[] Corners => CornerList.ToArray();

    public int CornerCount => CornerList.Count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public float Length
    {
        get
        {
            var d = 0f;
            for (var i = 1; i < CornerList.Count; i++) d += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return d;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
