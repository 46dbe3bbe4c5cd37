/*
 * Holds the ordered children of a JSON array in a list, and prints, compares and hashes by
 * delegating to each child. Every path that stores an element rejects null, so those walks call
 * children without checking. Equality is therefore only as deep as the children define it: numbers
 * match by value, strings by identity.
 */
using System.Collections;
using System.Text;

namespace Json.Analysis;

/// <summary>A JSON array: an ordered list of elements, compared element by element.</summary>
public sealed class JsonArray : JsonElement, IList<JsonElement>
{
    readonly List<JsonElement> _Elements = new();

    public JsonElement this[int index]
    {
        get => _Elements[index];
        set => _Elements[index] = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int Count => _Elements.Count;

    public bool IsReadOnly => false;

    public void Add(JsonElement item) => _Elements.Add(item ?? throw new ArgumentNullException(nameof(item)));

    public void Insert(int index, JsonElement item) => _Elements.Insert(index, item ?? throw new ArgumentNullException(nameof(item)));

    public void RemoveAt(int index) => _Elements.RemoveAt(index);

    /// <summary>
    /// Searches through the elements' own Equals, as Contains and IndexOf do, so a JsonString is
    /// found only by passing the same instance.
    /// </summary>
    public bool Remove(JsonElement item) => _Elements.Remove(item);

    public void Clear() => _Elements.Clear();

    public bool Contains(JsonElement item) => _Elements.Contains(item);

    public int IndexOf(JsonElement item) => _Elements.IndexOf(item);

    public void CopyTo(JsonElement[] array, int arrayIndex) => _Elements.CopyTo(array, arrayIndex);

    /// <summary>
    /// Returns the list's struct enumerator, so foreach on a JsonArray allocates nothing; the
    /// interface versions box it.
    /// </summary>
    public List<JsonElement>.Enumerator GetEnumerator() => _Elements.GetEnumerator();

    IEnumerator<JsonElement> IEnumerable<JsonElement>.GetEnumerator() => _Elements.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _Elements.GetEnumerator();

    internal override void WriteTo(StringBuilder sb)
    {
        sb.Append('[');
        for (int i = 0; i < _Elements.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            _Elements[i].WriteTo(sb);
        }
        sb.Append(']');
    }

    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        if (obj is not JsonArray other || other.Count != Count)
            return false;
        // Counts already match here, so one index serves both lists; order matters, and [1,2]
        // differs from [2,1].
        for (int i = 0; i < _Elements.Count; i++)
        {
            if (!_Elements[i].Equals(other._Elements[i]))
                return false;
        }
        return true;
    }

    public override int GetHashCode()
    {
        int hash = 0;
        // XOR ignores order, so [1,2] and [2,1] share a hash though unequal, which the contract
        // permits. The result changes when elements do, so don't alter an array while it is a key
        // in a hash table.
        for (int i = 0; i < _Elements.Count; i++)
            hash ^= _Elements[i].GetHashCode();
        return hash;
    }
}
