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
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
