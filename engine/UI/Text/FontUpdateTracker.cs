namespace Vexa.UI;

/// <summary>Knows which enabled texts use which font, and builds them again when the font's atlas was rebuilt.</summary>
public static class FontUpdateTracker
{
    static readonly Dictionary<Font, List<Text>> texts = new();
    static bool subscribed;

    internal static void Track(Text t)
    {
        var f = t.Font;
        if (f == null)
            return;
        if (!subscribed)
        {
            Font.TextureRebuilt += RebuildForFont;
            subscribed = true;
        }
        if (!texts.TryGetValue(f, out var list))
            texts[f] = list = new List<Text>();
        if (!list.Contains(t))
            list.Add(t);
    }

    internal static void Untrack(Text t, Font? f)
    {
        // The list stays when it empties: lists of recycled cells empty and fill again every frame.
        if (f != null && texts.TryGetValue(f, out var list))
            list.Remove(t);
    }

    /// <summary>Marks every enabled text of the font for a new build.</summary>
    public static void RebuildForFont(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (!texts.TryGetValue(font, out var list))
            return;
        for (int i = 0; i < list.Count; i++)
            list[i].FontTextureChanged();
    }

    public static int TrackedCount(Font font) => texts.TryGetValue(font, out var list) ? list.Count : 0;
}
