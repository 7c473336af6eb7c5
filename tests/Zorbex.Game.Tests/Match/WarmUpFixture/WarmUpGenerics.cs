namespace Zorbex.Game.Tests.Match.WarmUpFixture;

/// <summary>A cell of the fixture's own kind, so no other code of the process has made the framework's generic code for it.</summary>
internal struct WarmUpCell
{
    public int Value;
}

/// <summary>Battle code of the kind the warm-up must reach: the framework's generic collections over our own value type.</summary>
internal static class WarmUpGenerics
{
    public static int use()
    {
        var byId = new Dictionary<long, WarmUpCell>(4);
        byId.TryAdd(7, new WarmUpCell { Value = 3 });
        var queue = new PriorityQueue<WarmUpCell, double>(4);
        queue.Enqueue(byId.TryGetValue(7, out var cell) ? cell : default, 1.5);
        var stack = new Stack<WarmUpCell>(1);
        stack.Push(queue.Dequeue());
        stack.Push(default);
        var cells = new WarmUpCell[1];
        Array.Resize(ref cells, 4);
        cells[3] = stack.Pop();
        return stack.Pop().Value + cells.Length;
    }
}
