namespace Zorbex.Engine.Core;

/// <summary>
/// How many parts of one kind a runtime holds, made and not destroyed, woken or not: the most an engine list of
/// those switched on can hold. The list's room follows it, made in the frames that make the parts (which
/// allocate anyway), so switching one on later, first or again, never grows the list in a quiet frame.
/// </summary>
internal struct MadeCount
{
    private int _made;

    public readonly int Count => _made;

    public void Made<T>(List<T> list)
    {
        if (++_made > list.Capacity) list.Capacity = Math.Max(_made, 2 * list.Capacity);
    }

    public void Gone() => _made--;
}
