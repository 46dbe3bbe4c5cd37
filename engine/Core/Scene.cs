/*
 * Holds the root objects of one scene in insertion order; SceneObject and Transform add and remove
 * roots as objects are created, moved, reparented or destroyed, and SceneManager tears the whole
 * scene down through DestroyAll.
 */
namespace Vexa;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build's scene list, or -1.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    public SceneObject GetRoot(int index) => roots[index];

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
            roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void DestroyAll()
    {
        // Runs backwards because DestroyNow takes each object out of roots, and tests the index
        // again because a destroy callback may remove other roots too.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
                roots[i].DestroyNow();
        }
        roots.Clear();
    }

    public override string ToString() => Name;
}
