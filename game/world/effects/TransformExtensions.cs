using System.Numerics;
using Vexa;

namespace Corvane;

/// <summary>Transform setters from three numbers, path look-up through direct children, and depth-first search by name.</summary>
public static class TransformExtensions
{
    public static void SetPosition(this Transform t, float x, float y, float z) => t.Position = new Vector3(x, y, z);

    public static void SetLocalPosition(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);

    public static void SetLocalScale(this Transform t, float x, float y, float z) => t.LocalScale = new Vector3(x, y, z);

    /// <summary>
    /// Each "/"-separated segment picks the first direct child with exactly that name; the empty path is the transform
    /// itself, and a segment without such a child (an empty one included) gives none.
    /// </summary>
    public static Transform? FindHard(this Transform t, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
            return t;
        Transform? at = t;
        int start = 0;
        while (at != null)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            for (int i = 0; i < at.ChildCount; i++)
            {
                var child = at.GetChild(i);
                if (segment.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            at = next;
            if (slash < 0)
                return at;
            start = slash + 1;
        }
        return null;
    }

    public static Transform? FindByName(this Transform t, string name) => Search(t, name, null, null);

    public static Transform? FindByName(this Transform t, string name1, string name2) => Search(t, name1, name2, null);

    public static Transform? FindByName(this Transform t, string name1, string name2, string name3) => Search(t, name1, name2, name3);

    // Depth first: the transform itself, then each child's subtree in child order.
    static Transform? Search(Transform t, string a, string? b, string? c)
    {
        string n = t.Name;
        if (string.Equals(n, a, StringComparison.Ordinal) || b != null && string.Equals(n, b, StringComparison.Ordinal) ||
            c != null && string.Equals(n, c, StringComparison.Ordinal))
            return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Search(t.GetChild(i), a, b, c);
            if (found != null)
                return found;
        }
        return null;
    }
}
