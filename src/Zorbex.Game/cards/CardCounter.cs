using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>
/// Reads and writes the int counters of the record's chest table by field name, and reports a grant
/// of blueprints the same way for every kind of card.
/// </summary>
internal static class CardCounter
{
    private static readonly Dictionary<string, FieldInfo?> s_fields = new(StringComparer.Ordinal);

    private static FieldInfo? field(string name)
    {
        if (!s_fields.TryGetValue(name, out var f))
        {
            f = typeof(UsrChestTable).GetField(name);
            s_fields[name] = f is not null && f.FieldType == typeof(int) ? f : null;
        }
        return s_fields[name];
    }

    public static int read(string name) => ChestManager.chestTable() is { } t && reader(name) is { } read ? read(t) : 0;

    // A counter read without boxing it: a battle reads a power-up's level at each use.
    private static readonly ConcurrentDictionary<string, Func<UsrChestTable, int>?> s_readers = new(StringComparer.Ordinal);

    private static Func<UsrChestTable, int>? reader(string name) => s_readers.GetOrAdd(name, static name =>
    {
        if (typeof(UsrChestTable).GetField(name) is not { } f || f.FieldType != typeof(int)) return null;
        var table = Expression.Parameter(typeof(UsrChestTable));
        return Expression.Lambda<Func<UsrChestTable, int>>(Expression.Field(table, f), table).Compile();
    });

    public static void write(string name, int value)
    {
        if (ChestManager.chestTable() is { } t) field(name)?.SetValue(t, value);
    }

    /// <summary>Adds to a counter without running past the int range.</summary>
    public static void add(string name, int count) => write(name, UsrDbManager.saturatingAdd(read(name), count));

    /// <summary>The two analytics lines of a grant: "BpClaimed" for a known kind, the earn event always.</summary>
    public static void report(bool known, string type, string name, string item, int count, string source)
    {
        if (known)
        {
            RecordHooks.logEvent("BpClaimed", new Dictionary<string, object> { ["source"] = source, ["type"] = type, ["name"] = name, ["count"] = count });
        }
        RecordHooks.logEvent(UsrDbManager.earnEventName, new Dictionary<string, object>
        {
            [UsrDbManager.paramItemName] = item,
            [UsrDbManager.paramCurrencyName] = "bp_" + source,
            [UsrDbManager.paramValue] = count,
        });
    }
}
