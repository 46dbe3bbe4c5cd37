/*
 * Interns pass tag names as small integers, so that comparing and hashing tags costs an integer
 * operation instead of a string one.
 */
namespace Vexa.Rendering;

/// <summary>The tag a shader pass answers to; draws choose passes by tag.</summary>
public readonly struct PassTag : IEquatable<PassTag>
{
    /// <summary>
    /// Id 0 is reserved for the empty name, so a default PassTag equals None and still has a valid
    /// Name.
    /// </summary>
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal) { [string.Empty] = 0 };
    static readonly List<string> names = new() { string.Empty };

    readonly int id;

    public PassTag(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ids.TryGetValue(name, out id))
        {
            // The count before adding is the new name's index: the first new tag gets 1. Ids
            // depend on creation order, so they should not be saved.
            id = names.Count;
            names.Add(name);
            ids[name] = id;
        }
    }

    public static PassTag None => default;

    public int Id => id;

    public string Name => names[id];

    public bool Equals(PassTag other) => id == other.id;

    public override bool Equals(object? obj) => obj is PassTag t && t.id == id;

    public override int GetHashCode() => id;

    public static bool operator ==(PassTag a, PassTag b) => a.id == b.id;

    public static bool operator !=(PassTag a, PassTag b) => a.id != b.id;

    public override string ToString() => Name;
}
