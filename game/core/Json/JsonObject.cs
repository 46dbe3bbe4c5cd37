using System.Collections;
using System.Text;

namespace Json.Analysis;

/// <summary>
/// A JSON object: members by exact key, kept in insertion order.
/// Reading a missing key gives null rather than failing, since readers test for absent values.
/// </summary>
public sealed class JsonObject : JsonElement, IDictionary<string, JsonElement>
{
    readonly OrderedDictionary<string, JsonElement> _propertyMap = new(StringComparer.Ordinal);

    /// <summary>The value, or null when the key is missing. Writing adds or replaces.</summary>
    public JsonElement? this[string key]
    {
        get => _propertyMap.TryGetValue(key, out var value) ? value : null;
        set => _propertyMap[key] = value ?? throw new ArgumentNullException(nameof(value));
    }

    JsonElement IDictionary<string, JsonElement>.this[string key]
    {
        get => _propertyMap[key];
        set => this[key] = value;
    }

    public ICollection<string> Keys => _propertyMap.Keys;

    public ICollection<JsonElement> Values => _propertyMap.Values;

    public int Count => _propertyMap.Count;

    public bool IsReadOnly => false;

    /// <summary>
    /// Walks a key path through nested objects and returns the value of the last key, of whatever kind;
    /// null when no keys are given, a key is missing, or a value before the last key is not an object.
    /// </summary>
    public JsonElement? GetValue(params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            return null;
        JsonObject current = this;
        for (int i = 0; ; i++)
        {
            if (!current._propertyMap.TryGetValue(keys[i], out var value))
                return null;
            if (i == keys.Length - 1)
                return value;
            if (value is not JsonObject next)
                return null;
            current = next;
        }
    }

    /// <summary>Adds a member; a key already present is an <see cref="ArgumentException"/>.</summary>
    public void Add(string key, JsonElement value) => _propertyMap.Add(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool ContainsKey(string key) => _propertyMap.ContainsKey(key);

    public bool Remove(string key) => _propertyMap.Remove(key);

    public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out JsonElement value) =>
        _propertyMap.TryGetValue(key, out value);

    public void Add(KeyValuePair<string, JsonElement> item) => Add(item.Key, item.Value);

    /// <summary>Removes the member with the pair's key, whatever its value.</summary>
    public bool Remove(KeyValuePair<string, JsonElement> item) => _propertyMap.Remove(item.Key);

    public bool Contains(KeyValuePair<string, JsonElement> item) =>
        _propertyMap.TryGetValue(item.Key, out var value) && value.Equals(item.Value);

    public void Clear() => _propertyMap.Clear();

    public void CopyTo(KeyValuePair<string, JsonElement>[] array, int arrayIndex) =>
        throw new NotSupportedException("JsonObject does not copy its members into an array.");

    public OrderedDictionary<string, JsonElement>.Enumerator GetEnumerator() => _propertyMap.GetEnumerator();

    IEnumerator<KeyValuePair<string, JsonElement>> IEnumerable<KeyValuePair<string, JsonElement>>.GetEnumerator() => _propertyMap.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _propertyMap.GetEnumerator();

    internal override void WriteTo(StringBuilder sb)
    {
        sb.Append('{');
        bool first = true;
        foreach (var pair in _propertyMap)
        {
            if (!first)
                sb.Append(',');
            first = false;
            sb.Append('"').Append(pair.Key).Append("\":");
            pair.Value.WriteTo(sb);
        }
        sb.Append('}');
    }

    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        if (obj is not JsonObject other || other.Count != Count)
            return false;
        foreach (var pair in _propertyMap)
        {
            if (!other._propertyMap.TryGetValue(pair.Key, out var value) || !pair.Value.Equals(value))
                return false;
        }
        return true;
    }

    public override int GetHashCode()
    {
        int hash = 0;
        foreach (var pair in _propertyMap)
            hash ^= pair.Key.GetHashCode(StringComparison.Ordinal) ^ pair.Value.GetHashCode();
        return hash;
    }
}
