using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>What a canvas draws, in order, rebuilt only when something on the canvas changed.</summary>
public sealed class UiDrawList : IInstanceCopy
{
    internal readonly List<UiDrawCommand> Items = new(256);
    internal readonly List<Rect> ClipRects = new();

    public int Count => Items.Count;

    public IReadOnlyList<UiDrawCommand> Commands => Items;

    /// <summary>Clipping rectangles in canvas space (axis aligned).</summary>
    public IReadOnlyList<Rect> Clips => ClipRects;

    /// <summary>Bumps on every rebuild, so a host can tell a new list from the old.</summary>
    public int Version { get; internal set; }

    /// <summary>Read a command without copying it.</summary>
    public ref readonly UiDrawCommand this[int index] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items)[index];

    // A copied canvas draws its own controls: it starts empty and is rebuilt when enabled.
    object IInstanceCopy.CopyForInstance() => new UiDrawList();

    internal void Clear()
    {
        Items.Clear();
        ClipRects.Clear();
    }
}
