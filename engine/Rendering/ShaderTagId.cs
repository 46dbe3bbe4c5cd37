/*
 * Interns tag names as small ids in static tables, so that comparing and hashing tags touches only
 * an int.
 */
namespace Vexa.Rendering;

/// <summary>The tag a shader pass answers to; draws choose passes by tag.</summary>
public readonly struct ShaderTagId : IEquatable<ShaderTagId>
{
    /// <summary>
    /// The empty name holds id 0, so a default struct, which never ran the constructor, still finds
    /// its entry in names.
    /// </summary>
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal) { [string.Empty] = 0 };
    static readonly List<string> names = new() { string.Empty };

    readonly int id;

    public ShaderTagId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // An unknown name takes the next list index: the first new tag gets 1.
        if (!ids.TryGetValue(name, out id))
        {
            id = names.Count;
            names.Add(name);
            ids[name] = id;
        }
    }

    public static ShaderTagId None => default;

    public int Id => id;

    public string Name => names[id];

    public bool Equals(ShaderTagId other) => id == other.id;

    public override bool Equals(object? obj) => obj is ShaderTagId t && t.id == id;

    public override int GetHashCode() => id;

    public static bool operator ==(ShaderTagId a, ShaderTagId b) => a.id == b.id;

    public static bool operator !=(ShaderTagId a, ShaderTagId b) => a.id != b.id;

    public override string ToString() => Name;
}
