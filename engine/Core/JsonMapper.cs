/*
 * Converts between JSON text and object graphs by walking types with reflection. Reading parses
 * the text into a document, then Read recurses from the root, choosing a branch by the target type
 * and extending a path such as $.items[2].x for error messages. Writing recurses through Write,
 * which chooses by the runtime type of each value. Both directions take their fields from
 * GetAuthoredFields, so they agree on which members exist; its concurrent cache is the only
 * mutable state that calls share.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Vexa;

/// <summary>
/// Field-based JSON object mapper: reads and writes the authored fields of plain classes and structs
/// (public instance fields not marked <see cref="NonSerializedAttribute"/>, and non-public ones marked
/// <see cref="AuthoredFieldAttribute"/>). Members missing from the text keep their defaults; unknown members are
/// ignored. Supports numbers, booleans, strings, chars, enums (number or name), arrays, <see cref="List{T}"/>,
/// nested objects and nullable values. Failures are <see cref="ArgumentException"/>s naming the member path.
/// </summary>
public static class JsonMapper
{
    /// <summary>
    /// Entries are never dropped, and GetAuthoredFields hands out the cached array itself, so a
    /// caller that changed an element would change the mapping of that type for everyone.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 256,
    };

    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException e)
        {
            throw new ArgumentException("JSON parse error: " + e.Message, nameof(json), e);
        }
        // Elements read from the document's memory, so the whole result has to be built before it
        // is disposed.
        using (doc)
            return Read(doc.RootElement, type, "$");
    }

    /// <summary>Writes the authored fields of <paramref name="value"/> as compact JSON.</summary>
    public static string ToJson(object? value)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it; the stream's length is only complete after this block.
        using (var writer = new Utf8JsonWriter(stream))
            Write(writer, value, 0);
        // The buffer is usually larger than what was written, hence the explicit length.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>The fields this mapper reads and writes on <paramref name="type"/>, base class fields first.</summary>
    public static FieldInfo[] GetAuthoredFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Collects the chain from derived to base; the loop below walks it backwards to put base
        // fields first. Going class by class with DeclaredOnly also finds private fields of base
        // classes, which GetFields on the derived type leaves out.
        for (var c = t; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            chain.Add(c);
        var result = new List<FieldInfo>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var f in chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are skipped even when they are public or marked as authored.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(AuthoredFieldAttribute)))
                    result.Add(f);
            }
        }
        return result.ToArray();
    });

    static object? Read(JsonElement el, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
            return el.ValueKind == JsonValueKind.Null ? null : Read(el, underlying, path);

        // An explicit null replaces a field's default, unlike a missing member. Nullable types
        // were unwrapped above, so a value type arriving here has no way to hold null.
        if (el.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
                throw Mismatch(path, type, el);
            return null;
        }
        if (type == typeof(string))
            return el.ValueKind == JsonValueKind.String ? el.GetString() : throw Mismatch(path, type, el);
        if (type == typeof(bool))
        {
            return el.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(path, type, el),
            };
        }
        if (type.IsEnum)
            return ReadEnum(el, type, path);
        // Both char and bool count as primitive, so they must be handled before the IsPrimitive
        // test sends them to ReadNumber. "A" and 65 both give 'A'; "AB" and 70000 are mismatches.
        if (type == typeof(char))
        {
            if (el.ValueKind == JsonValueKind.String && el.GetString() is { Length: 1 } s)
                return s[0];
            if (el.ValueKind == JsonValueKind.Number && el.TryGetUInt16(out ushort code))
                return (char)code;
            throw Mismatch(path, type, el);
        }
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(el, type, path);
        if (type.IsArray)
        {
            if (el.ValueKind != JsonValueKind.Array || type.GetArrayRank() != 1)
                throw Mismatch(path, type, el);
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, el.GetArrayLength());
            int i = 0;
            foreach (var item in el.EnumerateArray())
            {
                array.SetValue(Read(item, elementType, path + "[" + i + "]"), i);
                i++;
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (el.ValueKind != JsonValueKind.Array)
                throw Mismatch(path, type, el);
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in el.EnumerateArray())
            {
                list.Add(Read(item, elementType, path + "[" + i + "]"));
                i++;
            }
            return list;
        }
        // Types that offer no concrete class to build or no usable field list are refused here. A
        // JSON null for such a field has already returned null above.
        if (type == typeof(object) || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || IsDictionary(type))
            throw new ArgumentException($"JSON mapping: {path}: type {type} cannot be read.");
        if (el.ValueKind != JsonValueKind.Object)
            throw Mismatch(path, type, el);

        // Running the constructor is what gives missing members their defaults; a private one will
        // do. A struct stays boxed in this object variable, so each SetValue below changes the
        // same instance and not a copy.
        object target = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"JSON mapping: {path}: cannot create {type}.");
        var fields = GetAuthoredFields(type);
        // Members are applied in text order, so when two of them match the same field the last one
        // wins.
        foreach (var prop in el.EnumerateObject())
        {
            var field = FindField(fields, prop.Name);
            if (field != null)
                field.SetValue(target, Read(prop.Value, field.FieldType, path + "." + field.Name));
        }
        return target;
    }

    // Exact names first; authored data written by hand often differs in case only (x for X on vectors).
    static FieldInfo? FindField(FieldInfo[] fields, string name)
    {
        foreach (var f in fields)
        {
            if (f.Name == name)
                return f;
        }
        // When several fields match apart from case, the first in base-to-derived order is taken.
        foreach (var f in fields)
        {
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
                return f;
        }
        return null;
    }

    static bool IsDictionary(Type type) =>
        typeof(IDictionary).IsAssignableFrom(type) ||
        Array.Exists(type.GetInterfaces(), i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));

    static object ReadEnum(JsonElement el, Type type, string path)
    {
        // TryParse also takes comma-separated names and digits in a string: for HideFlags,
        // "HideInHierarchy, DontSaveInBuild" gives 3. Neither this nor the numeric branch checks
        // that the value is a defined one.
        if (el.ValueKind == JsonValueKind.String && Enum.TryParse(type, el.GetString(), ignoreCase: false, out object? named))
            return named!;
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out long n))
            return Enum.ToObject(type, n);
        throw Mismatch(path, type, el);
    }

    static object ReadNumber(JsonElement el, Type type, string path)
    {
        if (el.ValueKind != JsonValueKind.Number)
            throw Mismatch(path, type, el);
        try
        {
            if (type == typeof(double))
                return el.GetDouble();
            if (type == typeof(float))
                return el.GetSingle();
            if (type == typeof(decimal))
                return el.GetDecimal();
            // Values above long.MaxValue would not survive the route through long that the other
            // integer types take below.
            if (type == typeof(ulong))
                return el.GetUInt64();
            // Whole numbers written with a fraction (3.0) are accepted; 3.5 for an integer is not.
            if (!el.TryGetInt64(out long whole))
            {
                double d = el.GetDouble();
                // This mismatch is an ArgumentException, which the filter below does not catch, so
                // 3.5 for an int reports the expected type and not "does not fit".
                if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue)
                    throw Mismatch(path, type, el);
                whole = (long)d;
            }
            // ChangeType checks the range: 300 for a byte overflows, and the catch turns that into
            // "300 does not fit Byte".
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw new ArgumentException($"JSON mapping: {path}: {el.GetRawText()} does not fit {type.Name}.", e);
        }
    }

    static ArgumentException Mismatch(string path, Type type, JsonElement el) =>
        new($"JSON mapping: {path}: expected {type.Name}, found {el.ValueKind}.");

    static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        // The root is depth 0 and each field or list item adds one, so depth 64 is still written
        // and 65 throws. Without the limit a cycle would recurse until the stack overflowed, which
        // cannot be caught.
        if (depth > 64)
            throw new ArgumentException("JSON mapping: object graph too deep (a reference cycle?).");
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            // Enums are not primitive, so without this case they would reach the object branch.
            // HideFlags.DontSave is written as 6, which ReadEnum accepts.
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            // The writer rejects NaN and infinities with an ArgumentException, for float as well.
            case double d: w.WriteNumberValue(d); return;
            case float f: w.WriteNumberValue(f); return;
            case decimal m: w.WriteNumberValue(m); return;
            case ulong u: w.WriteNumberValue(u); return;
            // Takes the remaining integer types; bool, char, the floating types and ulong must be
            // matched before it.
            case IConvertible when value.GetType().IsPrimitive:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case IList list:
                w.WriteStartArray();
                foreach (var item in list)
                    Write(w, item, depth + 1);
                w.WriteEndArray();
                return;
        }
        // No type name is written, so a derived object held in a base-typed field comes back as
        // the field's declared type.
        w.WriteStartObject();
        foreach (var f in GetAuthoredFields(value.GetType()))
        {
            w.WritePropertyName(f.Name);
            // GetValue boxes a nullable as null or as its plain value, so Write needs no case for
            // nullables.
            Write(w, f.GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }
}
