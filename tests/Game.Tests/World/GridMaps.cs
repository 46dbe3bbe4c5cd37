using Vexa.Compression;

namespace Game.Tests.World;

/// <summary>
/// Path grids written as rows of characters (a digit is its code, 'a' 10, 'b' 11), packed as the game receives them:
/// Base64 of 5 LZMA property bytes and a raw stream, compressed here with liblzma.
/// </summary>
static class GridMaps
{
    public static byte[] Codes(params string[] rows)
    {
        int w = rows[0].Length;
        var codes = new byte[w * rows.Length];
        for (int y = 0; y < rows.Length; y++)
        {
            Assert.Equal(w, rows[y].Length);
            for (int x = 0; x < w; x++)
            {
                char c = rows[y][x];
                codes[x + y * w] = (byte)(c <= '9' ? c - '0' : c - 'a' + 10);
            }
        }
        return codes;
    }

    public static string Pack(ReadOnlySpan<byte> codes) => Convert.ToBase64String(LzmaRawEncoder.Encode(codes));

    public static string Text(params string[] rows) => Pack(Codes(rows));

    /// <summary>A path finder holding the map of the rows.</summary>
    public static GridFindWay Load(params string[] rows)
    {
        var g = new GridFindWay(rows[0].Length, rows.Length);
        g.LoadData(rows[0].Length, rows.Length, Text(rows));
        return g;
    }

    public static List<(int X, int Y)> Path(GridFindWay g)
    {
        var points = new List<(int, int)>();
        for (int i = 0; i < g.GetPathLenth(); i++)
        {
            g.GetPathPoint(i, out int x, out int y);
            points.Add((x, y));
        }
        return points;
    }
}
