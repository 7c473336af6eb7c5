/*
 * Converts objects to JSON text and back by reflection, with one cached field list per type
 * serving both directions so that they agree on what takes part. Writing recurses between
 * WriteObject and WriteValue. Reading parses the whole text first, then recurses between ReadInto
 * and ReadValue, which mirror the writing pair case by case, so a newly supported type needs a
 * branch in both. The field cache is the only state kept between calls, so the public methods can
 * be called in any order.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Zorbex.Engine.Data;

/// <summary>
/// JSON of plain records: the public instance fields of a class or struct, base class first and in
/// declaration order; enums as integers; arrays and lists; nested records; vectors as {x, y, z}.
/// Reading leaves a field at its default when its key is missing and ignores unknown keys.
/// Fields marked <see cref="NonSerializedAttribute"/> are skipped. Invalid JSON or a value of the
/// wrong kind throws <see cref="FormatException"/> naming the field.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Filled by FieldsOf on first use of a type. The cached arrays are shared by later calls, so
    /// treat them as read-only.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static string ToJson(object? record, bool pretty = false)
    {
        if (record is null) return "";
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer pushes its buffered
        // output into the stream, and without that ToArray could return cut-off JSON.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = pretty }))
        {
            WriteObject(writer, record, record.GetType());
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        using var doc = Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("JSON record must be an object.");
        // The constructor runs first, so a key missing from the JSON leaves whatever the
        // constructor or a field initializer set, not necessarily zero. A struct is boxed here and
        // its fields are set inside that same box, which is why the instance stays typed as object
        // until it is returned.
        var instance = Activator.CreateInstance(type) ?? throw new FormatException($"Cannot make a {type.Name}.");
        ReadInto(doc.RootElement, instance, type, type.Name);
        return instance;
    }

    /// <summary>Reads the JSON into an existing record, leaving fields without a key as they are.</summary>
    public static void FromJsonOverwrite(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // A struct arrives as a boxed copy, so filling it would change the box and leave the
        // caller's own value untouched.
        if (record.GetType().IsValueType) throw new ArgumentException("Overwrite needs a class instance.", nameof(record));
        using var doc = Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("JSON record must be an object.");
        // Fields are set one after another, so when a later one throws, those already read keep
        // their new values.
        ReadInto(doc.RootElement, record, record.GetType(), record.GetType().Name);
    }

    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json ?? "");
        }
        catch (JsonException e)
        {
            throw new FormatException("Invalid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Pushing from the derived type upwards and then enumerating the stack, which starts at the
    /// last push, gives base first: for C : B : A it pushes C, B, A and yields A, B, C.
    /// DeclaredOnly stops inherited fields from appearing twice, sorting by metadata token gives
    /// declaration order, which reflection does not promise, and readonly fields are left out.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, t =>
    {
        var chain = new Stack<Type>();
        for (var k = t; k is not null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType) chain.Push(k);
        var fields = new List<FieldInfo>();
        foreach (var k in chain)
        {
            // [NonSerialized] is the plain way for a record to keep a field out of its JSON; we only
            // read the flag, we use no formatter-based serialization.
#pragma warning disable SYSLIB0050
            fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => (f.Attributes & FieldAttributes.NotSerialized) == 0 && !f.IsInitOnly)
                .OrderBy(f => f.MetadataToken));
#pragma warning restore SYSLIB0050
        }
        return fields.ToArray();
    });

    // ---- Writing -------------------------------------------------------------------------------

    private static void WriteObject(Utf8JsonWriter w, object record, Type type)
    {
        w.WriteStartObject();
        foreach (var field in FieldsOf(type))
        {
            w.WritePropertyName(field.Name);
            WriteValue(w, field.GetValue(record), field.FieldType, field.Name);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type type, string name)
    {
        if (value is null)
        {
            w.WriteNullValue();
            return;
        }
        // Must come before the switch: a boxed enum does not match the integer cases and would
        // otherwise be written as a nested record.
        if (type.IsEnum)
        {
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }
        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case float f: CheckFinite(f, name); w.WriteNumberValue(f); return;
            case double d: CheckFinite(d, name); w.WriteNumberValue(d); return;
            case Vector2 v2: w.WriteStartObject(); w.WriteNumber("x", v2.X); w.WriteNumber("y", v2.Y); w.WriteEndObject(); return;
            case Vector3 v3: w.WriteStartObject(); w.WriteNumber("x", v3.X); w.WriteNumber("y", v3.Y); w.WriteNumber("z", v3.Z); w.WriteEndObject(); return;
            case Quaternion q: w.WriteStartObject(); w.WriteNumber("x", q.X); w.WriteNumber("y", q.Y); w.WriteNumber("z", q.Z); w.WriteNumber("w", q.W); w.WriteEndObject(); return;
        }
        var element = ElementType(type);
        if (element is not null)
        {
            w.WriteStartArray();
            foreach (var item in (IEnumerable)value) WriteValue(w, item, element, name);
            w.WriteEndArray();
            return;
        }
        // The fields come from the value's runtime type, whereas reading goes by the declared
        // field type.
        WriteObject(w, value, value.GetType());
    }

    /// <summary>
    /// JSON has no notation for NaN or infinity; checking first gives an error that names the
    /// field.
    /// </summary>
    private static void CheckFinite(double d, string name)
    {
        if (double.IsNaN(d) || double.IsInfinity(d)) throw new FormatException($"Field '{name}' is not a finite number.");
    }

    /// <summary>
    /// Recognises arrays and exactly List&lt;T&gt;; null sends the caller on to treat the type as a
    /// nested record.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    // ---- Reading -------------------------------------------------------------------------------

    private static void ReadInto(JsonElement obj, object instance, Type type, string path)
    {
        // Driven by the type's fields, not by the JSON, which is how unknown keys get ignored.
        // Names match case-sensitively, and the last of duplicate keys wins.
        foreach (var field in FieldsOf(type))
        {
            if (!obj.TryGetProperty(field.Name, out var value)) continue;
            // The current value goes along so a nested record is filled rather than replaced.
            // SetValue is still needed, because GetValue returns a copy of a struct.
            field.SetValue(instance, ReadValue(value, field.FieldType, field.GetValue(instance), path + "." + field.Name));
        }
    }

    private static object? ReadValue(JsonElement e, Type type, object? existing, string path)
    {
        try
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType) throw new FormatException("null for a value");
                return null;
            }
            // Numbers without a named enum member are accepted as they are.
            if (type.IsEnum) return Enum.ToObject(type, e.GetInt64());
            if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw new FormatException("expected text");
            if (type == typeof(bool)) return e.GetBoolean();
            if (type == typeof(int)) return e.GetInt32();
            if (type == typeof(long)) return e.GetInt64();
            if (type == typeof(short)) return e.GetInt16();
            if (type == typeof(byte)) return e.GetByte();
            if (type == typeof(uint)) return e.GetUInt32();
            if (type == typeof(ulong)) return e.GetUInt64();
            if (type == typeof(float)) return e.GetSingle();
            if (type == typeof(double)) return e.GetDouble();
            if (type == typeof(Vector2)) return new Vector2(Num(e, "x"), Num(e, "y"));
            // Vectors are built anew instead of merged: reading {"x": 5} over (1, 2, 3) gives (5,
            // 0, 0).
            if (type == typeof(Vector3)) return new Vector3(Num(e, "x"), Num(e, "y"), Num(e, "z"));
            // A missing w becomes 1, so an empty object reads as the identity rotation.
            if (type == typeof(Quaternion)) return new Quaternion(Num(e, "x"), Num(e, "y"), Num(e, "z"), e.TryGetProperty("w", out var qw) ? qw.GetSingle() : 1f);
            var element = ElementType(type);
            if (element is not null)
            {
                if (e.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list");
                var items = new List<object?>();
                var i = 0;
                // Elements get no existing value, so a list is replaced as a whole: [1, 2] read
                // over three items leaves two. The index goes into the path for error messages.
                foreach (var item in e.EnumerateArray()) items.Add(ReadValue(item, element, null, $"{path}[{i++}]"));
                if (type.IsArray)
                {
                    var array = Array.CreateInstance(element, items.Count);
                    for (var k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                    return array;
                }
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in items) list.Add(item);
                return list;
            }
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object");
            // Reuses the nested object already in the field, so its keys absent from the JSON keep
            // their values; one is made only when the field is null.
            var target = existing ?? Activator.CreateInstance(type) ?? throw new FormatException($"cannot make a {type.Name}");
            ReadInto(e, target, type, path);
            return target;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException)
        {
            // An inner call has already named the deepest field, such as 'Save.units[2].hp'.
            // Rethrowing unchanged keeps the outer levels from wrapping it again under
            // 'Save.units[2]' and 'Save.units'.
            if (ex is FormatException fe && fe.Message.StartsWith("Field '", StringComparison.Ordinal)) throw;
            throw new FormatException($"Field '{path}' has the wrong kind of value: {ex.Message}", ex);
        }
    }

    private static float Num(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetSingle() : 0f;
}
