/*
 * Proves the reset by experiment: it changes the game's static fields through reflection, resets,
 * and compares them with what they held before. Fields that cannot be changed, cannot be renewed
 * or do not come back are gathered in one list, so a single failure names them together. The
 * helpers supply the changes: grow alters a collection in place, different finds another value for
 * a field, and make builds one from a type alone, the last two calling each other. A second test
 * keeps the ProcessWide table in step with the fields that exist.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zorbex.Game.Tests.Core;

/// <summary>Every static of the game is either put back by the reset or kept on purpose with a reason.</summary>
public class GameStaticStateTests
{
    /// <summary>Stands in for any interface a static may hold.</summary>
    public class AnyInterface : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy.Create derives a class from this one at run time, so it must stay unsealed
        /// and keep a parameterless constructor.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }

    [Fact]
    public void Every_static_of_the_game_is_put_back_by_the_reset_or_kept_on_purpose()
    {
        // Starts from the captured values, so leftovers of an earlier test are not taken as the
        // expected state.
        GameStaticState.reset();
        var fields = GameStaticState.staticFields().Where(f => !GameStaticState.isProcessWide(f)).ToList();
        var before = fields.ToDictionary(f => f, f => f.GetValue(null));
        // Null marks a value that is not a refillable collection; for the rest the count shows
        // whether an added element was removed again.
        var counts = fields.ToDictionary(f => f, f => countOf(f.GetValue(null)));
        // These are reported without being tried, so one non-constant static in a generic type is
        // enough to fail the test.
        var escaped = GameStaticState.genericStaticFields().Select(f => GameStaticState.nameOf(f) + ": a static of a generic type").ToList();
        try
        {
            foreach (var field in fields)
                try
                {
                    change(field);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or TargetInvocationException or NotSupportedException)
                {
                    // Recorded instead of thrown, so the remaining fields still get their turn.
                    escaped.Add(GameStaticState.nameOf(field) + ": cannot be changed here (" + e.Message + ")");
                }

            GameStaticState.reset();

            foreach (var field in fields)
            {
                var after = field.GetValue(null);
                // Reflection boxes a value type anew on each read, so references would differ even
                // for equal values; those and strings are compared by value. Other objects must be
                // the very same instance.
                var back = field.FieldType.IsValueType || after is string ? Equals(after, before[field]) : ReferenceEquals(after, before[field]);
                if (!back) escaped.Add(GameStaticState.nameOf(field) + ": not put back");
                else if (countOf(after) != counts[field]) escaped.Add(GameStaticState.nameOf(field) + ": its contents are not put back");
            }
        }
        finally
        {
            // Runs even when a check throws, because the loop above leaves the game's statics
            // nulled or filled with made-up objects that later tests must not meet.
            GameStatics.Reset();
        }
        void change(FieldInfo field)
        {
            var value = field.GetValue(null);
            // The reset can neither assign such a field nor refill its object, so a change inside
            // that object would outlive it.
            if (value is not null && !isImmutable(value.GetType()) && countOf(value) is null && field.IsInitOnly)
                escaped.Add(GameStaticState.nameOf(field) + ": a read-only static holding a mutable " + value.GetType().Name + " the reset cannot renew");
            // Grows the first object before the field is pointed elsewhere, so the reset has to
            // restore both the reference and the contents.
            if (value is not null && countOf(value) is not null) grow(value);
            if (field.IsInitOnly) return;
            if (different(field.FieldType, value) is { } changed) field.SetValue(null, changed.value);
            else escaped.Add(GameStaticState.nameOf(field) + ": no other value of " + field.FieldType.Name + " to try");
        }

        Assert.True(escaped.Count == 0,
            "These statics escape the reset; make GameStaticState put them back or list them in its ProcessWide table with a reason:\n" + string.Join("\n", escaped.Distinct()));
    }

    [Fact]
    public void Each_static_kept_on_purpose_exists_and_says_why()
    {
        // Uses the same naming as the table's keys, so an entry whose field was renamed or removed
        // is found here.
        var names = GameStaticState.staticFields().Select(GameStaticState.nameOf).ToHashSet();
        foreach (var (name, reason) in GameStaticState.ProcessWide)
        {
            Assert.True(names.Contains(name), name + " is no static of the game any more");
            Assert.False(string.IsNullOrWhiteSpace(reason), name + " gives no reason");
        }
    }

    /// <summary>
    /// Value types count as immutable because reading the field gives a boxed copy, not shared
    /// state.
    /// </summary>
    private static bool isImmutable(Type t) =>
        t.IsPrimitive || t.IsEnum || t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(Type);

    private static int? countOf(object? value) => value is not null and not string && (value is Array || (value is IEnumerable && GameStaticState.canRefill(value)))
        ? ((IEnumerable)value).Cast<object?>().Count()
        : null;

    /// <summary>Adds one element to a collection, or changes an array's first.</summary>
    private static void grow(object value)
    {
        var type = value.GetType();
        switch (value)
        {
            case Array array:
                // Changes a slot, since an array cannot grow: an int array starting with 0 gets 1
                // there. An empty array has nothing to change and is left as it is.
                if (array.Length > 0 && different(type.GetElementType()!, array.GetValue(0)) is { } first) array.SetValue(first.value, 0);
                else if (array.Length > 0) throw new InvalidOperationException("cannot change an element of " + type.Name);
                return;
            case IDictionary dictionary:
                var args = type.GetGenericArguments();
                // Takes the concrete type's first two generic arguments as key and value. A made
                // key that is already present makes Add throw ArgumentException, which the test
                // reports for that field.
                dictionary.Add(make(args[0]), make(args[1]));
                return;
            case IList list:
                list.Add(make(type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object)));
                return;
        }
        var add = type.GetMethods().First(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);
        add.Invoke(value, [make(add.GetParameters()[0].ParameterType)]);
    }

    /// <summary>
    /// A null result means no other value was found, while a result whose value is null means that
    /// null itself is the other value.
    /// </summary>
    private static (object? value, bool ok)? different(Type type, object? current)
    {
        if (type == typeof(bool)) return (!(bool)current!, true);
        if (type.IsEnum)
        {
            foreach (var v in Enum.GetValues(type)) if (!v.Equals(current)) return (v, true);
            // Reached when no declared member differs from the current one: an enum whose only
            // member is 0 gets the undeclared value 1.
            return (Enum.ToObject(type, Convert.ToInt64(current, null) + 1), true);
        }
        // 1 becomes 2 and any other number becomes 1, so 0 and 7 both give 1, small enough for
        // each numeric type.
        if (type.IsPrimitive) return (Convert.ChangeType(Convert.ToDouble(current, null) == 1 ? 2 : 1, type, null), true);
        if (type == typeof(DateTime)) return (((DateTime)current!).AddDays(1), true);
        if (type.IsValueType)
        {
            var zero = Activator.CreateInstance(type);
            if (!Equals(zero, current)) return (zero, true);
            // A struct at its default: change its first field that can be changed.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (different(f.FieldType, f.GetValue(zero)) is { } inner)
                {
                    // Writes into the boxed struct held by zero, so the change is still there when
                    // that box is returned.
                    f.SetValue(zero, inner.value);
                    return (zero, true);
                }
            return null;
        }
        if (current is string s) return (s + "·changed", true);
        if (current is not null) return (null, true);
        return (make(type), true);
    }

    /// <summary>Some value of a type, never the default.</summary>
    private static object make(Type type)
    {
        if (type == typeof(string)) return "·changed";
        if (type == typeof(object)) return new object();
        // Starts from the type's default and asks for something else, so an int gives 1. The
        // exception for a struct without a changeable field is one the test catches.
        if (type.IsValueType) return (different(type, Activator.CreateInstance(type)) ?? throw new InvalidOperationException("no other value of " + type.Name)).value!;
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Compiles a delegate of the exact signature that ignores its arguments and returns
            // the default of its return type.
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(AnyInterface));
        // Takes a concrete subtype from the abstract type's own assembly; First throws
        // InvalidOperationException when there is none, which the test reports.
        if (type.IsAbstract)
            type = type.Assembly.GetTypes().First(t => !t.IsAbstract && type.IsAssignableFrom(t) && !t.IsGenericTypeDefinition);
        // Runs no constructor, so no arguments are needed and no constructor side effects occur;
        // the object's fields are all at their defaults.
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
