/*
 * Fills object graphs with predictable values by reflection, and compares two graphs in the same
 * way. Filled starts a counter that Fill and ValueFor hand on by reference through nested objects
 * and lists, so numbers and strings differ from field to field. AssertSavedEqual and
 * AssertValueEqual call each other in turn and extend a path that names the failing field. Neither
 * side remembers visited objects, so both need types and graphs without cycles.
 */
using System.Collections;
using System.Reflection;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>Fills record graphs with distinct non-default values and compares them field by field.</summary>
internal static class RecordFixtures
{
    /// <summary>
    /// This covers private fields and the backing fields of automatic properties, but reflection
    /// does not return private fields declared in a base class.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static T Filled<T>(int listItems = 2) where T : new()
    {
        // The counter starts at 1 in each call, so two calls for the same type give equal graphs.
        var seed = 1;
        var obj = new T();
        Fill(obj, ref seed, listItems);
        return obj;
    }

    public static void Fill(object obj, ref int seed, int listItems)
    {
        foreach (var f in obj.GetType().GetFields(Fields)) f.SetValue(obj, ValueFor(f.FieldType, ref seed, listItems));
    }

    private static object? ValueFor(Type t, ref int seed, int listItems)
    {
        // Every value uses up a number, lists and nested objects included. The first int field of
        // a record gets 1 * 7 - 3 = 4.
        var n = seed++;
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            // The first enum value is skipped because it is usually the default: with four values,
            // n = 5 gives index 1 + 5 % 3 = 3. An enum needs at least two values, or the remainder
            // divides by zero.
            return values.GetValue(1 + n % (values.Length - 1));
        }
        if (t == typeof(int)) return n * 7 - 3;
        if (t == typeof(long)) return n * 1_000_000_007L;
        if (t == typeof(float)) return n + 0.5f;
        if (t == typeof(double)) return n + 0.125;
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "v" + n + " ü€";
        if (t == typeof(DateTime)) return new DateTime(2020, 1, 1).AddDays(n);
        if (t == typeof(int[])) return new[] { n, -n, n * 2, int.MaxValue, int.MinValue };
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            for (var i = 0; i < listItems; i++) list.Add(ValueFor(t.GetGenericArguments()[0], ref seed, listItems));
            return list;
        }
        // Strings, int arrays and lists are classes as well, so they have to be dealt with above.
        // What arrives here needs a parameterless constructor, and a type holding itself would
        // recurse without end.
        if (t.IsClass)
        {
            var nested = Activator.CreateInstance(t)!;
            Fill(nested, ref seed, listItems);
            return nested;
        }
        throw new NotSupportedException(t.Name);
    }

    /// <summary>Every saved field equal; every field marked not saved back at its default.</summary>
    public static void AssertSavedEqual(object expected, object actual, string path = "")
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var f in expected.GetType().GetFields(Fields))
        {
            var where = path + "." + f.Name;
            var got = f.GetValue(actual);
            if (f.IsDefined(typeof(NonSerializedAttribute)))
            {
                // A boxed default instance stands for zero in value types; for reference types the
                // default is null.
                var zero = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
                Assert.True(Equals(zero, got), where + " is not saved and should come back at its default, not " + got);
                continue;
            }
            AssertValueEqual(f.GetValue(expected), got, where);
        }
    }

    private static void AssertValueEqual(object? expected, object? actual, string where)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, where + ": " + expected + " vs " + actual);
            return;
        }
        var t = expected.GetType();
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(DateTime))
        {
            // Equals treats two NaN values as equal, which the == operator would not.
            Assert.True(expected.Equals(actual), $"{where}: expected {expected}, got {actual}");
            return;
        }
        if (expected is IList e)
        {
            var a = (IList)actual;
            // Counts are compared first, so a short list fails with a clear message and not with
            // an index error in the loop.
            Assert.True(e.Count == a.Count, $"{where}: {e.Count} items expected, {a.Count} read");
            for (var i = 0; i < e.Count; i++) AssertValueEqual(e[i], a[i], where + "[" + i + "]");
            return;
        }
        AssertSavedEqual(expected, actual, where);
    }
}
