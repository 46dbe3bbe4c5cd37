namespace Vexa.UI;

/// <summary>Packs rectangles into rows ("shelves") of a fixed-size area; each shelf is as tall as its first rectangle, within a little slack.</summary>
internal sealed class ShelfPacker
{
    struct Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }

    readonly List<Shelf> shelves = new();
    int nextY;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        shelves.Clear();
        nextY = 0;
    }

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height)
            return false;
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (h <= s.Height && h >= s.Height * 3 / 4 - 1 && s.X + w <= Width && (best < 0 || s.Height < shelves[best].Height))
                best = i;
        }
        if (best < 0)
        {
            if (nextY + h > Height)
            {
                // No fitting shelf and no room for a new one: try any shelf tall enough.
                for (int i = 0; i < shelves.Count; i++)
                {
                    var s = shelves[i];
                    if (h <= s.Height && s.X + w <= Width)
                    {
                        best = i;
                        break;
                    }
                }
                if (best < 0)
                    return false;
            }
            else
            {
                shelves.Add(new Shelf { Y = nextY, Height = h, X = 0 });
                nextY += h;
                best = shelves.Count - 1;
            }
        }
        var shelf = shelves[best];
        x = shelf.X;
        y = shelf.Y;
        shelf.X += w;
        shelves[best] = shelf;
        return true;
    }
}
