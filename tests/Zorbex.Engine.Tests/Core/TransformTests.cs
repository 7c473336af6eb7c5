/*
 * Checks Transform's pose maths and hierarchy rules against hand-worked vectors. xUnit builds a
 * new instance of the class for each test and disposes it afterwards, so each one runs under its
 * own HeadlessHost. The composition, reparenting and refusal tests start from the parent and child
 * built by Pair, whose child sits at world (12, 0, 0); the others make their own objects. Vectors
 * go through Near, since rotations leave small float errors that exact equality would reject.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private const float Eps = 1e-4f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The child's local (0, 0, 1) is doubled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
    /// 0), then moved by the parent's (10, 0, 0) to world (12, 0, 0).
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Mathx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        return (parent, child);
    }

    [Fact]
    public void WorldPoseComposesParentRotationAndScale()
    {
        var (parent, child) = Pair();
        Near(new Vector3(12, 0, 0), child.Position);           // forward of a parent turned right, scaled 2
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        // The inverse undoes the steps backwards: less the position (2, 0, 0), turned back (0, 0,
        // 2), halved (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions take the rotation alone: the result keeps length 1 although the parent's
        // scale is 2 and it stands at x = 10.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        parent.Position = new Vector3(0, 5, 0);                  // children follow their parent
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPoseOrLocalPoseAsAsked()
    {
        var (parent, child) = Pair();
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(0, 0, -3);

        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // The new parent is unturned and unscaled, so the local position is just the difference:
        // (12, 0, 0) - (0, 0, -3).
        Near(new Vector3(12, 0, 3), child.LocalPosition);

        child.SetParent(parent, worldPositionStays: false);   // local (12, 0, 3) kept: scaled 2, turned right
        Near(new Vector3(12, 0, 3), child.LocalPosition);
        // Doubling gives (24, 0, 6); the yaw sends z to x and x to -z, giving (6, 0, -24); adding
        // the parent's (10, 0, 0) gives (16, 0, -24).
        Near(new Vector3(16, 0, -24), child.Position);
    }

    [Fact]
    public void ParentingUnderItsOwnChildIsRefused()
    {
        var (parent, child) = Pair();
        // Either call would close a loop in the hierarchy, through a child here and directly on
        // itself below.
        Assert.Throws<ArgumentException>(() => parent.SetParent(child));
        Assert.Throws<ArgumentException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void RotateAboutSelfWorldAndAroundAPoint()
    {
        var t = new GameObject("t").Transform;
        t.Rotation = Mathx.Euler(0, 90, 0);
        t.Rotate(new Vector3(90, 0, 0), Space.Self);           // pitch about its own right axis (world -z)
        Near(-Vector3.UnitY, t.Forward);

        // Going back to identity keeps the previous turn out of the next expectation.
        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitX, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // Going around the origin moves the position from +x to -z, and the same 90 degrees also
        // turns the transform itself, hence the forward check that follows.
        Near(new Vector3(0, 0, -1), t.Position);
        Near(Vector3.UnitX, t.Forward);

        t.LookAt(new Vector3(0, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void EulerAnglesAreReportedIn0To360()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(-10, -90, 0);
        // Negative angles come back a full turn higher: -10 + 360 = 350 and -90 + 360 = 270.
        Near(new Vector3(350, 270, 0), t.EulerAngles);
    }

    [Fact]
    public void FindsChildrenByNameAndPathInOrder()
    {
        var root = new GameObject("root").Transform;
        foreach (var n in new[] { "b", "a", "c" })
            new GameObject(n).Transform.SetParent(root);
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(root.Find("a"));
        Assert.Equal(new[] { "b", "a", "c" }, root.Children.Select(c => c.GameObject.Name));
        Assert.Same(hand, root.Find("a/Hand"));
        // FindDeep reaches the grandchild by its bare name, where Find was given the path through
        // "a".
        Assert.Same(hand, root.FindDeep("Hand"));
        Assert.Null(root.Find("a/Foot"));
        // Only "c" moves; "b" and "a" keep their order behind it.
        root.Find("c")!.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "b", "a" }, root.Children.Select(c => c.GameObject.Name));
    }
}
