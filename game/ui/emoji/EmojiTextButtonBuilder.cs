using System.Numerics;
using Vexa;

namespace EmojiTextSpace;

/// <summary>
/// Collects the hit rectangles of one text's button runs while its mesh is built: one rectangle per line a run
/// covers, in the text's local units, each (x, top, width, height) with the height going down from the top.
/// </summary>
public sealed class EmojiTextButtonBuilder
{
    int emojiHandleID = -1;
    EmojiText? curText;
    readonly Dictionary<int, List<Rect>> buttonRects = new();
    readonly Stack<List<Rect>> spare = new();

    public int HandleId => emojiHandleID;

    public EmojiText? Text => curText;

    public void SetEmojiHandleID(int handleId, EmojiText? text)
    {
        emojiHandleID = handleId;
        curText = text;
    }

    /// <summary>Drops the text (the handle index stays).</summary>
    public void ForgetText() => curText = null;

    public void Clear()
    {
        foreach (var list in buttonRects.Values)
        {
            list.Clear();
            spare.Push(list);
        }
        buttonRects.Clear();
    }

    /// <summary>The rectangles of a button index, or none.</summary>
    public IReadOnlyList<Rect>? GetRects(int buttonIndex) => buttonRects.TryGetValue(buttonIndex, out var l) ? l : null;

    public int ButtonCount => buttonRects.Count;

    /// <summary>Offers the glyph ending at vertex <paramref name="vertexIndex"/> with its top-left and bottom-right corners.</summary>
    public void AddButtonRect(int vertexIndex, Vector3 topLeft, Vector3 bottomRight)
    {
        if (bottomRight.X - topLeft.X <= 0)
            return;
        int glyph = vertexIndex / 4;
        if (!EmojiTextUtil.TryGetButtonIndex(emojiHandleID, glyph, out int index))
            return;
        var rect = new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
        if (!buttonRects.TryGetValue(index, out var list))
        {
            list = spare.Count > 0 ? spare.Pop() : new List<Rect>();
            buttonRects[index] = list;
        }
        // The merge looks at the glyph before, not at the rectangle: runs of one index on one line become one.
        if (list.Count > 0 && EmojiTextUtil.IsSameLine(emojiHandleID, glyph, glyph - 1))
        {
            var last = list[^1];
            last.Width = rect.X - last.X + rect.Width;
            if (rect.Height > last.Height)
            {
                last.Height = rect.Height;
                last.Y = rect.Y;
            }
            list[^1] = last;
        }
        else
        {
            list.Add(rect);
        }
    }

    /// <summary>The first button rectangle holding the point, each scaled by <paramref name="scale"/> about its centre.</summary>
    public bool IsClickButton(Vector2 point, Vector2 scale, out int index)
    {
        index = -1;
        float sx = scale.X - 1, sy = scale.Y - 1;
        foreach (var kv in buttonRects)
        {
            var list = kv.Value;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (point.X >= r.X - sx * r.Width / 2 && point.X <= r.X + r.Width + sx * r.Width / 2
                    && point.Y >= r.Y - r.Height - sy * r.Height / 2 && point.Y <= r.Y + sy * r.Height / 2)
                {
                    index = kv.Key;
                    return true;
                }
            }
        }
        return false;
    }
}
