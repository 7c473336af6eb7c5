using System.Reflection;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// The runtime's count of seeds, held while shots are made before the battle in place of shots the battle would make:
/// given back after, so whatever is made next draws the seeds it drew before (the bot matches replay by their seeds),
/// and the battle's pools draw them when they take those shots, where they made them before. The runtime lets no one
/// set its count, so it is read and put back by its field; where that field is not found, nothing is held and the
/// shots draw their seeds as they are made.
/// </summary>
internal static class HeldSeeds
{
    private static readonly FieldInfo? s_count = typeof(Runtime).GetField("_seeds", BindingFlags.Instance | BindingFlags.NonPublic) is { FieldType: var t } f && t == typeof(int) ? f : null;

    /// <summary>The count now, to give back; -1 when it cannot be held.</summary>
    public static int hold() => s_count?.GetValue(Runtime.Current) is int n ? n : -1;

    /// <summary>Puts the count back to what <see cref="hold"/> read.</summary>
    public static void giveBack(int held)
    {
        if (held >= 0) s_count?.SetValue(Runtime.Current, held);
    }

    /// <summary>Whether shots made while held draw no seeds of the runtime's count.</summary>
    public static bool canHold => s_count is not null;
}
