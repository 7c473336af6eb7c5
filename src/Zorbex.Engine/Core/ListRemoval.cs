namespace Zorbex.Engine.Core;

/// <summary>Removing an object from a list by reference.</summary>
public static class ListRemoval
{
    /// <summary>
    /// Removes the first occurrence of <paramref name="item"/>, found by reference; false when it is not there. A
    /// list's own Remove makes its item type's equality comparer at its first use in the process, which in a battle
    /// would be the first frame that removes one of its kind.
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>Where <paramref name="item"/> first stands, found by reference (no comparer made); -1 when it is not there.</summary>
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return i;
        }
        return -1;
    }
}
