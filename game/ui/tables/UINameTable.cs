using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// The name-to-widget table of a UI layout, on the layout's root: scripts find the layout's objects by the names
/// its author gave them. The authored pairs become a map on first use; later pairs come only through <see cref="Add"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class UINameTable : Behaviour
{
    /// <summary>One name and the object it stands for.</summary>
    [LuaBind]
    public struct BindPair
    {
        public string Name;
        public SceneObject Widget;
    }

    // The ordered record of every pair, authored ones first.
    [AuthoredField]
    List<BindPair> binds = new();

    Dictionary<string, SceneObject>? lookup;

    /// <summary>The name-to-object map, built on first access.</summary>
    public Dictionary<string, SceneObject> Lookup
    {
        get
        {
            if (lookup == null)
            {
                lookup = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
                for (int i = 0; i < binds.Count; i++)
                {
                    // A repeated authored name keeps its first object, as Add would.
                    var pair = binds[i];
                    if (pair.Name != null)
                        lookup.TryAdd(pair.Name, pair.Widget);
                }
            }
            return lookup;
        }
    }

    /// <summary>The object registered under <paramref name="key"/>, or null.</summary>
    public SceneObject? Find(string? key)
    {
        if (key == null)
            return null;
        return Lookup.TryGetValue(key, out var obj) ? obj : null;
    }

    /// <summary>Registers a new pair; false (and nothing changed) when the name is taken.</summary>
    public bool Add(string key, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Lookup.TryAdd(key, obj))
            return false;
        binds.Add(new BindPair { Name = key, Widget = obj });
        return true;
    }

    public int GetCount() => binds.Count;

    public BindPair GetBindPair(int index) => binds[index];

    /// <summary>Sets the authored pairs; only before the map is built (what templates and tests do).</summary>
    [LuaHide]
    public void SetAuthoredBinds(IEnumerable<BindPair> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        if (lookup != null)
            throw new InvalidOperationException("The name table is in use already.");
        binds = new List<BindPair>(pairs);
    }
}
