using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Core;

/// <summary>A copy allocates its own parts only: the tables it maps a tree with are kept from the thread's last copy.</summary>
public class CopyAllocationTests
{
    private sealed class Part : Behaviour
    {
        public Transform? next;
        public List<Transform> links = new();
    }

    private static GameObject Tree(int parts)
    {
        var root = new GameObject("root");
        root.AddComponent<Part>();
        for (var i = 0; i < parts; i++)
        {
            var child = new GameObject("part" + i);
            child.Transform.SetParent(root.Transform, false);
            var part = child.AddComponent<Part>();
            part.next = root.Transform;
            part.links.Add(child.Transform);
        }
        root.SetActive(false);
        return root;
    }

    private static long CopyBytes(HeadlessHost host, GameObject template)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var copy = EngineObject.Instantiate(template);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        EngineObject.Destroy(copy);
        host.RunFrames(2);
        return bytes;
    }

    [Fact]
    public void A_second_copy_of_a_tree_builds_no_tables_of_its_parts()
    {
        const int parts = 60;
        // Every kind used once in the process first, on another thread: the measured thread starts without tables.
        OwnThread.Run(() =>
        {
            using var host = new HeadlessHost(0.1f);
            CopyBytes(host, Tree(parts));
        });
        OwnThread.Run(() =>
        {
            using var host = new HeadlessHost(0.1f);
            var template = Tree(parts);
            var first = CopyBytes(host, template);
            var second = CopyBytes(host, template);
            var third = CopyBytes(host, template);
            Assert.True(second == third, $"copies {first}, {second}, {third} B");
            // The object map holds an entry of two references and two numbers for each object, transform and part.
            var objects = parts + 1;
            Assert.True(first - second >= 3 * objects * 24, $"first copy {first} B, second {second} B");
        });
    }
}
