using Vexa.UI;

namespace Corvane;

/// <summary>One spare vertex list that every mesh effect reuses; a second user in the same rebuild gets a new list.</summary>
public static class UIVertexListPool
{
    static List<UIVertex>? list;

    public static List<UIVertex> Get()
    {
        var l = list;
        if (l == null)
            return new List<UIVertex>();
        list = null;
        return l;
    }

    public static void Release(List<UIVertex> l)
    {
        ArgumentNullException.ThrowIfNull(l);
        list ??= l;
    }
}
