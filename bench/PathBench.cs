using Vexa.Compression;

namespace Vexa.Bench;

/// <summary>
/// Path search corner to corner on a 1024 x 1024 grid with walls and scattered blocks: the path grid's search beside a
/// plain breadth-first search over the same cells written in straightforward C# (fresh visited and parent arrays and a
/// queue per search). Target: at most 1.0 of the plain search's time. Arguments: [searches=40].
/// </summary>
public static class PathBench
{
    const float Target = 1.0f;
    const int Side = 1024;

    public static int Run(string[] args)
    {
        int searches = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 40;
        Log.ToConsole = false;
        var codes = MakeMap();
        var grid = new GridFindWay(Side, Side);
        grid.LoadData(Side, Side, Convert.ToBase64String(LzmaRawEncoder.Encode(codes)));

        bool oursFound = false, plainFound = false;
        void Ours() => oursFound = grid.FindWay(0, 0, Side - 1, Side - 1);
        void Plain() => plainFound = PlainSearch(codes, Side, Side, 0, 0, Side - 1, Side - 1) != null;

        for (int i = 0; i < 3; i++)
        {
            Ours();
            Plain();
        }
        const int rounds = 4;
        var ours = new List<double>();
        var plain = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            ours.AddRange(BenchClock.Time(Ours, Math.Max(1, searches / rounds)));
            plain.AddRange(BenchClock.Time(Plain, Math.Max(1, searches / rounds)));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Ours();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        grid.GenerateInflexPoints(0);

        // The share of a search that only resets the cells: a start walled in on all sides.
        var walled = (byte[])codes.Clone();
        walled[1] = walled[Side] = walled[Side + 1] = 0;
        grid.LoadData(Side, Side, Convert.ToBase64String(LzmaRawEncoder.Encode(walled)));
        double reset = BenchClock.Median(BenchClock.Time(() => grid.FindWay(0, 0, Side - 1, Side - 1), 10));

        double p = BenchClock.Median(ours), r = BenchClock.Median(plain);
        Console.WriteLine($"path bench: {Side} x {Side} cells, {searches} searches each, corner to corner (found: {oursFound} and {plainFound}, {grid.GetPathLenth()} turning points)");
        Console.WriteLine($"  path grid search:     {p,8:F2} ms/search");
        Console.WriteLine($"  plain breadth-first:  {r,8:F2} ms/search");
        Console.WriteLine($"  of the path grid's search, resetting the cells: {reset:F2} ms");
        Console.WriteLine($"  managed allocation per search of the path grid: {allocated} bytes");
        Console.WriteLine($"  ratio path grid / plain: {p / r:F2} (target at most {Target:F2})");
        return oursFound && plainFound ? 0 : 1;
    }

    /// <summary>Walls every 64 columns with one gap, alternating top and bottom, and random blocks around them.</summary>
    static byte[] MakeMap()
    {
        var codes = new byte[Side * Side];
        Array.Fill(codes, (byte)1);
        var rng = new Random(7);
        for (int i = 0; i < Side * Side / 12; i++)
            codes[rng.Next(codes.Length)] = 0;
        for (int wall = 64; wall < Side; wall += 64)
        {
            int gapY = (wall / 64) % 2 == 0 ? 8 : Side - 9;
            for (int y = 0; y < Side; y++)
                if (Math.Abs(y - gapY) > 3)
                    codes[wall + y * Side] = 0;
                else
                    codes[wall + y * Side] = 1;
        }
        codes[0] = 1;
        codes[^1] = 1;
        return codes;
    }

    /// <summary>The textbook search: visited and parent arrays, a queue, eight neighbours; null when unreachable.</summary>
    static int[]? PlainSearch(byte[] codes, int width, int height, int sx, int sy, int ex, int ey)
    {
        var visited = new bool[width * height];
        var parent = new int[width * height];
        var queue = new Queue<int>();
        int start = sx + sy * width, end = ex + ey * width;
        visited[start] = true;
        parent[start] = -1;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int cell = queue.Dequeue();
            int x = cell % width, y = cell / width;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0)
                        continue;
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                        continue;
                    int next = nx + ny * width;
                    if (visited[next] || codes[next] == 0)
                        continue;
                    visited[next] = true;
                    parent[next] = cell;
                    if (next == end)
                        return parent;
                    queue.Enqueue(next);
                }
            }
        }
        return null;
    }
}
