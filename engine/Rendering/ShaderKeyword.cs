/*
 * Gives each distinct name its index in one shared, append-only list, so ids start at 0 and never
 * change.
 */
namespace Vexa.Rendering;

/// <summary>Process-wide table of keyword names to small ids.</summary>
public static class ShaderKeyword
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    public static int GetId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ids.TryGetValue(name, out int id))
            return id;
        id = names.Count;
        names.Add(name);
        ids[name] = id;
        return id;
    }

    /// <summary>
    /// The unsigned cast makes -1 huge, so one comparison rejects both ends.
    /// </summary>
    public static string GetName(int id) => (uint)id < (uint)names.Count ? names[id] : string.Empty;
}
