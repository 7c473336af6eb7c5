/*
 * Copies a set of boxes and halves it recursively into a tree, then finds the items a box or ray
 * touches, naming each by its box's index in the span given to Build. BuildNode reorders slices of
 * one shared index array, so a leaf is just a range of it. Query and Raycast walk down from node 0
 * with a fixed stack instead of recursion. The boxes are a snapshot: when one moves, only another
 * Build makes the tree see it.
 */
using System.Numerics;

namespace Zorbex.Engine.Physics;

/// <summary>
/// A bounding-volume tree over the static colliders' boxes, built in one go (median splits), so a
/// query visits a few dozen boxes whatever the size of the arena.
/// </summary>
internal sealed class Bvh
{
    private const int LeafSize = 4;

    private struct Node
    {
        public Aabb Box;
        public int Left;
        public int Right;
        public int Start;
        /// <summary>
        /// Above zero only in a leaf, which is how the walks tell leaves from inner nodes.
        /// </summary>
        public int Count;
    }

    /// <summary>Visits items a ray reaches; returns the distance beyond which nothing is wanted.</summary>
    public interface IRayVisitor
    {
        /// <summary>
        /// The result replaces maxT outright, so a visitor that rejects an item must hand back the
        /// maxT it was given. A negative result ends the walk.
        /// </summary>
        float Visit(int item, float maxT);
    }

    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private int[] _items = Array.Empty<int>();
    private Aabb[] _boxes = Array.Empty<Aabb>();
    private float[] _keys = Array.Empty<float>();

    public int Count { get; private set; }

    public void Build(ReadOnlySpan<Aabb> boxes)
    {
        Count = boxes.Length;
        // The arrays are kept between builds and may be longer than Count, so loops must stop at
        // Count, not at the array length.
        if (_items.Length < Count)
        {
            _items = new int[Count];
            _boxes = new Aabb[Count];
            _keys = new float[Count];
        }
        boxes.CopyTo(_boxes);
        for (var i = 0; i < Count; i++) _items[i] = i;
        _nodeCount = 0;
        var needed = Math.Max(1, 2 * Count / LeafSize + 2);
        if (_nodes.Length < needed) _nodes = new Node[needed * 2];
        if (Count > 0) BuildNode(0, Count);
    }

    private int BuildNode(int start, int count)
    {
        // Build's estimate can fall short: 20 items halve to 10, 5, then 2 and 3, making 15 nodes
        // against an estimate of 12.
        if (_nodeCount >= _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        var index = _nodeCount++;
        var box = _boxes[_items[start]];
        // The split axis comes from the spread of the centres, not of the whole box, so one long
        // item doesn't decide it.
        var cmin = box.Center;
        var cmax = cmin;
        for (var i = start + 1; i < start + count; i++)
        {
            var b = _boxes[_items[i]];
            box = box.Union(b);
            var c = b.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        if (count <= LeafSize)
        {
            _nodes[index] = new Node { Box = box, Start = start, Count = count, Left = -1, Right = -1 };
            return index;
        }
        var spread = cmax - cmin;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (var i = start; i < start + count; i++)
        {
            var c = _boxes[_items[i]].Center;
            _keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        // Sorts only this node's slice, moving items along with their keys; _boxes keeps its order
        // and is always reached through _items.
        Array.Sort(_keys, _items, start, count);
        // Splitting by count leaves both halves filled even when all centres coincide, so the
        // recursion ends: 5 items become 2 and 3.
        var half = count / 2;
        var left = BuildNode(start, half);
        var right = BuildNode(start + half, count - half);
        // Written last because the children's indices are known only now, and by index because the
        // recursion may have replaced the array.
        _nodes[index] = new Node { Box = box, Start = start, Count = 0, Left = left, Right = right };
        return index;
    }

    /// <summary>Adds every item whose box overlaps <paramref name="box"/>.</summary>
    public void Query(in Aabb box, List<int> results)
    {
        if (Count == 0) return;
        // Each level adds at most one waiting node, and halving keeps the levels few: a million
        // items need about 18.
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (!node.Box.Overlaps(box)) continue;
            if (node.Count > 0)
            {
                // The node's box covers all its items, so each is tested again by itself. Matches
                // are appended; results is not cleared here.
                for (var i = node.Start; i < node.Start + node.Count; i++)
                    if (_boxes[_items[i]].Overlaps(box)) results.Add(_items[i]);
                continue;
            }
            if (top + 2 > stack.Length) continue;
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    /// <summary>
    /// Walks items along a ray (unit direction), boxes grown by <paramref name="grow"/> (for sphere
    /// sweeps), nearer subtrees first; the visitor may shorten the ray as it finds hits.
    /// </summary>
    public void Raycast<T>(Vector3 origin, Vector3 dir, float maxT, float grow, ref T visitor) where T : struct, IRayVisitor
    {
        if (Count == 0) return;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var g = new Vector3(grow);
        Span<int> stack = stackalloc int[64];
        Span<float> entry = stackalloc float[64];
        var top = 0;
        stack[top] = 0;
        entry[top++] = 0f;
        while (top > 0)
        {
            top--;
            // A hit found since this node was pushed may have shortened the ray to before its
            // entry.
            if (entry[top] > maxT) continue;
            ref readonly var node = ref _nodes[stack[top]];
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    var b = _boxes[_items[i]];
                    if (new Aabb(b.Min - g, b.Max + g).RayEnters(origin, inv, maxT, out _))
                        maxT = visitor.Visit(_items[i], maxT);
                }
                continue;
            }
            ref readonly var l = ref _nodes[node.Left];
            ref readonly var r = ref _nodes[node.Right];
            var hitL = new Aabb(l.Box.Min - g, l.Box.Max + g).RayEnters(origin, inv, maxT, out var tl);
            var hitR = new Aabb(r.Box.Min - g, r.Box.Max + g).RayEnters(origin, inv, maxT, out var tr);
            if (top + 2 > stack.Length) continue;
            // Push the farther first so the nearer is visited first.
            if (hitL && hitR)
            {
                if (tl <= tr)
                {
                    stack[top] = node.Right; entry[top++] = tr;
                    stack[top] = node.Left; entry[top++] = tl;
                }
                else
                {
                    stack[top] = node.Left; entry[top++] = tl;
                    stack[top] = node.Right; entry[top++] = tr;
                }
            }
            else if (hitL) { stack[top] = node.Left; entry[top++] = tl; }
            else if (hitR) { stack[top] = node.Right; entry[top++] = tr; }
        }
    }
}
