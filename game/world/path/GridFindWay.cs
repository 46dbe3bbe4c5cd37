using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vexa;
using Vexa.Compression;
using Vexa.Script;

/// <summary>
/// The logic walk grid of the current map: one code byte per cell (walkable, safe area, water way, tunnel, border,
/// high area, ...), loaded from Base64 text of a raw LZMA stream; path search between cells, turning points of the
/// found path, line tests, stand points near targets and run-time block marks that survive reloads. Created once
/// with the largest map's size so that no load allocates. Main thread only.
/// Script-bound: the members scripts call; the flight controller's border and tunnel tests and the stand-point
/// probe are hidden.
/// </summary>
[LuaBind(Exclude = ["MaxSide"])]
public sealed class GridFindWay
{
    /// <summary>The search walks cells with 16-bit coordinates.</summary>
    public const int MaxSide = short.MaxValue;

    const int MaxExpansions = 1_000_000;
    const int MaxClosedDrops = 10_000;
    const int MaxWalk = 9_999;
    const byte HardMark = 1;
    const byte SoftMark = 2;

    // Direction d steps by (Dx[d], Dy[d]).
    static readonly int[] Dx = [1, 0, -1, 0, -1, 1, 1, -1];
    static readonly int[] Dy = [0, 1, 0, -1, 1, 1, -1, -1];

    int width;
    int height;
    byte[] blocks;
    int blockSize;
    byte[] dynamicBlocks;
    GridCell[] cells;
    int cellSize;
    LzmaRawDecoder? decoder;
    int[] openList;
    int endX = -1, endY = -1;
    readonly List<GridPoint> inflexPoints = new();
    byte[] compressStream = [];
    byte[] stepCosts = [];

    /// <summary>Cells a search may expand; the drop limit: closed cells taken from the queue in a row.</summary>
    internal int ExpansionLimit = MaxExpansions;
    internal int ClosedDropLimit = MaxClosedDrops;

    public GridFindWay(int width, int height)
    {
        if (width < 0 || height < 0 || (long)width * height > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), $"[GridFindWay] capacity {width} x {height} is out of range");
        int n = width * height;
        blockSize = n;
        blocks = new byte[n];
        dynamicBlocks = new byte[n];
        cells = new GridCell[n];
        openList = new int[Math.Max(16, n)];
    }

    public int Width => width;

    public int Height => height;

    /// <summary>Loads a map: Base64 text of 5 LZMA property bytes and a raw stream of width × height cell codes.</summary>
    public void LoadData(int width, int height, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Widths and heights past the 16-bit coordinates of the search would wrap: refuse them outright.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"[GridFindWay] LoadData: a map of {width} x {height} cells is out of range (1 to {MaxSide} a side)");
        int textBytes = (int)Math.Min(int.MaxValue, (long)text.Length * 3 / 4 + 3);
        if (compressStream.Length < textBytes)
            compressStream = new byte[textBytes];
        if (!Convert.TryFromBase64String(text, compressStream, out int packed))
            throw new FormatException("[GridFindWay] LoadData: the grid text is not Base64");
        if (packed < LzmaRawDecoder.PropertiesSize)
            throw new LzmaException("input .lzma is too short");

        int n = width * height;
        if (n > blockSize)
        {
            blocks = new byte[n];
            dynamicBlocks = new byte[n];
            blockSize = n;
            Log.Error($"[GridFindWay] LoadData，内存严重问题!!! 请预先构建一个足够大的数，防止扩充，{width} {height}");
        }
        decoder ??= new LzmaRawDecoder();
        int decoded;
        try
        {
            decoded = decoder.Decode(compressStream.AsSpan(0, packed), blocks.AsSpan(0, blockSize));
        }
        catch (LzmaException)
        {
            // The codes of the old map are partly overwritten: answer as unloaded rather than with a mix of two maps.
            this.width = this.height = cellSize = 0;
            throw;
        }
        if (decoded != n)
        {
            Log.Error($"[GridFindWay] LoadData，严重Bug!!!，格子数据有问题 {blockSize} {width} {height}");
            // A short map must not keep the previous map's codes in the cells it did not reach.
            if (decoded < n)
                Array.Clear(blocks, decoded, n - decoded);
        }

        this.width = width;
        this.height = height;
        cellSize = n;
        if (cells.Length < n)
        {
            Log.Error($"[GridFindWay] LoadData，GridCell 内存严重问题!!! 请预先构建一个足够大的数，防止扩充，{width} {height}");
            cells = new GridCell[n];
        }
        if (openList.Length < n)
            openList = new int[n];
    }

    bool Inside(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    /// <summary>The code the search sees: marks first (hard: 0, soft: 3), then the map.</summary>
    public int GetCellType(int x, int y)
    {
        if (!Inside(x, y))
            return 0;
        return TypeAt(x + y * width);
    }

    int TypeAt(int i)
    {
        byte mark = dynamicBlocks[i];
        if (mark != 0)
            return mark == SoftMark ? 3 : 0;
        return blocks[i];
    }

    public bool GetCellTypeIsSame(int x, int y, int code = 0) => Inside(x, y) && blocks[x + y * width] == code;

    public bool IsBlock(int x, int y, bool ignoreHighArea = false, bool ignoreBlock = false)
    {
        if (!Inside(x, y))
            return true;
        if (ignoreBlock)
            return false;
        int i = x + y * width;
        if (dynamicBlocks[i] != 0)
            return true;
        int code = blocks[i];
        return code == 0 || code == 3 || code == 8 || code == 11 || code == 9 && !ignoreHighArea;
    }

    int MapCode(int x, int y) => Inside(x, y) ? blocks[x + y * width] : -1;

    public bool IsInSafeArea(int x, int y) => !Inside(x, y) || blocks[x + y * width] == 2;

    public bool IsHighArea(int x, int y) => !Inside(x, y) || blocks[x + y * width] == 9;

    public bool IsWaterWay(int x, int y) => MapCode(x, y) == 4;

    public bool IsWaterRipple(int x, int y) => MapCode(x, y) == 6;

    [LuaHide]
    public bool IsTunnelArea(int x, int y) => MapCode(x, y) == 7;

    [LuaHide]
    public bool IsBorder(int x, int y) => MapCode(x, y) == 8;

    /// <summary>Marks a cell blocked at run time: code 2 gives a soft mark (paths cross it), any other a hard one.</summary>
    public void SetBlock(int x, int y, int code = 0)
    {
        // Each coordinate is checked on its own: an x past the row would otherwise mark a cell of the next row.
        if (Inside(x, y))
            dynamicBlocks[x + y * width] = code == 2 ? SoftMark : HardMark;
    }

    public void RevertBlock(int x, int y)
    {
        if (Inside(x, y))
            dynamicBlocks[x + y * width] = 0;
    }

    /// <summary>
    /// Breadth-first search from the start to the end cell; diagonal steps cost as straight ones. The path is the one
    /// found first, readable through <see cref="GenerateInflexPoints"/> until the next search.
    /// </summary>
    public bool FindWay(int startX, int startY, int endX, int endY, bool ignoreHighArea = false, bool ignoreBlock = false)
    {
        if (!Inside(startX, startY) || !Inside(endX, endY) || startX == endX && startY == endY)
            return false;
        if (IsBlock(startX, startY, ignoreHighArea, ignoreBlock) || IsBlock(endX, endY, ignoreHighArea, ignoreBlock))
            return false;
        this.endX = endX;
        this.endY = endY;
        int n = cellSize;
        cells.AsSpan(0, n).Fill(new GridCell { G = 0, H = 0, Block = 0, Dir = -1, Parent = -1 });
        UpdateStepCosts(ignoreHighArea);

        var f = new Frontier
        {
            Cells = ref MemoryMarshal.GetArrayDataReference(cells),
            Costs = ref MemoryMarshal.GetArrayDataReference(stepCosts),
            Queue = openList,
            EndX = endX,
            EndY = endY,
            EndIndex = endX + endY * width,
        };
        try
        {
            return Search(ref f, startX, startY, ignoreBlock);
        }
        finally
        {
            // The queue keeps the size it grew to, so later searches of the same map need no allocation.
            openList = f.Queue;
        }
    }

    bool Search(ref Frontier f, int cx, int cy, bool ignoreBlock)
    {
        int w = width, h = height;
        int head = 0;
        int expanded = 0, expansionLimit = ExpansionLimit, dropLimit = ClosedDropLimit;
        while (true)
        {
            int current = cx + cy * w;
            ref var cur = ref Unsafe.Add(ref f.Cells, current);
            cur.Block = 1;
            int cg = cur.G;
            // A closed cell is not entered again: its step cost goes to 0, so the neighbour tests stop at the byte.
            if (!ignoreBlock)
                Unsafe.Add(ref f.Costs, current) = 0;
            if (cx > 0 && cy > 0 && cx < w - 1 && cy < h - 1)
            {
                // Away from the edges every neighbour exists: no bounds tests.
                if (Try(ref f, cg, current, current + 1, cx + 1, cy, 0) ||
                    Try(ref f, cg, current, current + w, cx, cy + 1, 1) ||
                    Try(ref f, cg, current, current - 1, cx - 1, cy, 2) ||
                    Try(ref f, cg, current, current - w, cx, cy - 1, 3) ||
                    Try(ref f, cg, current, current + w - 1, cx - 1, cy + 1, 4) ||
                    Try(ref f, cg, current, current + w + 1, cx + 1, cy + 1, 5) ||
                    Try(ref f, cg, current, current - w + 1, cx + 1, cy - 1, 6) ||
                    Try(ref f, cg, current, current - w - 1, cx - 1, cy - 1, 7))
                    return true;
            }
            else
            {
                for (int d = 0; d < 8; d++)
                {
                    int nx = cx + Dx[d], ny = cy + Dy[d];
                    if ((uint)nx < (uint)w && (uint)ny < (uint)h && Try(ref f, cg, current, nx + ny * w, nx, ny, d))
                        return true;
                }
            }
            if (++expanded >= expansionLimit)
                return false;
            int drops = 0;
            while (true)
            {
                if (head == f.Tail)
                    return false;
                // The queue holds packed coordinates: x in the low 16 bits, y above.
                int taken = f.Queue[head++];
                int tx = taken & 0xFFFF, ty = taken >> 16;
                if (ignoreBlock || Unsafe.Add(ref f.Costs, tx + ty * w) != 0)
                {
                    cx = tx;
                    cy = ty;
                    break;
                }
                if (++drops >= dropLimit)
                    return false;
            }
        }
    }

    /// <summary>What one search works on: the cell records and step costs, its queue, and its end.</summary>
    ref struct Frontier
    {
        public ref GridCell Cells;
        public ref byte Costs;
        public int[] Queue;
        public int Tail;
        public int EndX, EndY, EndIndex;
    }

    /// <summary>One neighbour of the expanded cell; true when it is the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Try(ref Frontier f, int cg, int current, int ni, int nx, int ny, int d)
    {
        int cost = Unsafe.Add(ref f.Costs, ni);
        if (cost == 0)
            return false;
        // Closed cells were given cost 0 unless blocks are ignored: no closed test is needed here.
        ref var next = ref Unsafe.Add(ref f.Cells, ni);
        if (ni == f.EndIndex)
        {
            next.Dir = (short)d;
            next.Parent = current;
            return true;
        }
        int g = cg + cost;
        if (next.G != 0 && next.G <= g)
            return false;
        if (next.H == 0)
            next.H = 10 * (Math.Abs(nx - f.EndX) + Math.Abs(ny - f.EndY));
        next.G = g;
        next.Dir = (short)d;
        next.Parent = current;
        // A cell may be queued more than once: the queue grows when a search needs more room.
        if (f.Tail == f.Queue.Length)
            Array.Resize(ref f.Queue, f.Queue.Length * 2);
        f.Queue[f.Tail++] = nx | ny << 16;
        return false;
    }

    /// <summary>
    /// The cost of stepping onto each cell for this search (0: cannot be entered): from the map code, or the code
    /// the marks give (hard 0, soft 3), and whether high areas are ignored.
    /// </summary>
    void UpdateStepCosts(bool ignoreHighArea)
    {
        int n = cellSize;
        if (stepCosts.Length < n)
            stepCosts = new byte[blockSize];
        var table = ignoreHighArea ? StepCostIgnoringHigh : StepCost;
        var marks = dynamicBlocks.AsSpan(0, n);
        var codes = blocks.AsSpan(0, n);
        var costs = stepCosts.AsSpan(0, n);
        int v = 0;
        if (Vector.IsHardwareAccelerated)
        {
            // 15 for ground, 10 for code 5, 0 for codes 0 and 11 (and 9 unless high areas are ignored).
            var five = new Vector<byte>(5);
            var eleven = new Vector<byte>(11);
            var nine = new Vector<byte>(ignoreHighArea ? (byte)0 : (byte)9);
            var ground = new Vector<byte>(15);
            var cheap = new Vector<byte>(10);
            var codeVectors = MemoryMarshal.Cast<byte, Vector<byte>>(codes);
            var costVectors = MemoryMarshal.Cast<byte, Vector<byte>>(costs);
            for (int i = 0; i < codeVectors.Length; i++)
            {
                var code = codeVectors[i];
                var cost = Vector.ConditionalSelect(Vector.Equals(code, five), cheap, ground);
                var closed = Vector.Equals(code, Vector<byte>.Zero) | Vector.Equals(code, eleven) | Vector.Equals(code, nine);
                costVectors[i] = Vector.AndNot(cost, closed);
            }
            v = codeVectors.Length * Vector<byte>.Count;
        }
        for (int i = v; i < costs.Length; i++)
            costs[i] = table[codes[i]];
        // Marks are few: find them a vector at a time.
        int at = 0;
        while (true)
        {
            int i = marks[at..].IndexOfAnyExcept((byte)0);
            if (i < 0)
                break;
            at += i;
            costs[at] = table[marks[at] == SoftMark ? 3 : 0];
            at++;
        }
    }

    // Cost of stepping onto a cell of each search type; 0: cannot be entered.
    static readonly byte[] StepCost = MakeStepCosts(ignoreHighArea: false);
    static readonly byte[] StepCostIgnoringHigh = MakeStepCosts(ignoreHighArea: true);

    static byte[] MakeStepCosts(bool ignoreHighArea)
    {
        var t = new byte[256];
        for (int code = 0; code < 256; code++)
            t[code] = code == 0 || code == 11 || code == 9 && !ignoreHighArea ? (byte)0 : code == 5 ? (byte)10 : (byte)15;
        return t;
    }

    /// <summary>
    /// Builds the turning points of the last successful search: the end side cut to the last cell within
    /// <paramref name="range"/> of the end (when positive), then every change of direction, then the start;
    /// corners that a free straight line can cut are dropped.
    /// </summary>
    public void GenerateInflexPoints(int range)
    {
        inflexPoints.Clear();
        if (endX < 0 || endY < 0 || !Inside(endX, endY))
            return;
        var c = cells;
        int e = endX + endY * width;
        int from = e;
        if (range > 0)
        {
            long r2 = (long)range * range;
            int at = e;
            for (int steps = 0; steps < MaxWalk && at >= 0; steps++)
            {
                long dx = at % width - endX, dy = at / width - endY;
                if (dx * dx + dy * dy > r2)
                    break;
                from = at;
                at = c[at].Parent;
            }
        }
        int prevDir = -1;
        int walk = from;
        for (int steps = 0; steps < MaxWalk && walk >= 0; steps++)
        {
            ref var cell = ref c[walk];
            if (cell.Dir != prevDir)
                inflexPoints.Add(new GridPoint(walk % width, walk / width));
            prevDir = cell.Dir;
            walk = cell.Parent;
        }
        int count = inflexPoints.Count;
        int i = 0;
        while (i < count - 2)
        {
            var a = inflexPoints[i];
            var b = inflexPoints[i + 2];
            if (IsWayLine(a.X, a.Y, b.X, b.Y))
            {
                inflexPoints[i + 1] = new GridPoint(-1, -1);
                i += 2;
            }
            else
                i++;
        }
        inflexPoints.RemoveAll(static p => p.X < 0 || p.Y < 0);
    }

    public int GetPathLenth() => inflexPoints.Count;

    /// <summary>Turning point <paramref name="index"/> counted from the start (0 is the start).</summary>
    public void GetPathPoint(int index, out int x, out int y)
    {
        int n = inflexPoints.Count;
        if ((uint)index >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(index), $"[GridFindWay] GetPathPoint: index {index} is outside the path of {n} points");
        var p = inflexPoints[n - 1 - index];
        x = p.X;
        y = p.Y;
    }

    /// <summary>True when every cell on the straight line after the start, and the end itself, is free.</summary>
    public bool IsWayLine(int x, int y, int endX, int endY, bool ignoreHighArea = false, bool ignoreBlock = false)
    {
        if (IsBlock(endX, endY, ignoreHighArea, ignoreBlock))
            return false;
        double dx = endX - x, dy = endY - y;
        if (dx == 0 && dy == 0)
            return true;
        double len = Math.Sqrt(dx * dx + dy * dy);
        double ux = dx / len, uy = dy / len;
        for (int k = 1; k < len; k++)
        {
            int px = Round(x + ux * k), py = Round(y + uy * k);
            if (IsBlock(px, py, ignoreHighArea, ignoreBlock))
                return false;
        }
        return true;
    }

    /// <summary>The last free cell walking from (x, y) toward the end before the first blocked one.</summary>
    public void GetLineEndXY(int x, int y, int endX, int endY, bool ignoreHighArea, bool ignoreBlock, out int targetX, out int targetY)
    {
        targetX = x;
        targetY = y;
        double dx = endX - x, dy = endY - y;
        double len = Math.Sqrt(dx * dx + dy * dy);
        if (len == 0)
            return;
        double ux = dx / len, uy = dy / len;
        for (int k = 1; k < len; k++)
        {
            int px = Round(x + ux * k), py = Round(y + uy * k);
            if (IsBlock(px, py, ignoreHighArea, ignoreBlock))
                return;
            targetX = px;
            targetY = py;
        }
    }

    public void GetLineEndXY(int x, int y, int endX, int endY, out int targetX, out int targetY) =>
        GetLineEndXY(x, y, endX, endY, false, false, out targetX, out targetY);

    public void GetLineEndXY(int x, int y, int endX, int endY, bool ignoreHighArea, out int targetX, out int targetY) =>
        GetLineEndXY(x, y, endX, endY, ignoreHighArea, false, out targetX, out targetY);

    /// <summary>The first free cell walking from the end back toward (x, y); (x, y) when all are blocked.</summary>
    public void GetLineEndXY2(int x, int y, int endX, int endY, bool ignoreHighArea, bool ignoreBlock, out int targetX, out int targetY)
    {
        targetX = x;
        targetY = y;
        double dx = x - endX, dy = y - endY;
        double len = Math.Sqrt(dx * dx + dy * dy);
        if (len == 0)
            return;
        double ux = dx / len, uy = dy / len;
        for (int k = 0; k < len; k++)
        {
            int px = Round(endX + ux * k), py = Round(endY + uy * k);
            if (!IsBlock(px, py, ignoreHighArea, ignoreBlock))
            {
                targetX = px;
                targetY = py;
                return;
            }
        }
    }

    public void GetLineEndXY2(int x, int y, int endX, int endY, out int targetX, out int targetY) =>
        GetLineEndXY2(x, y, endX, endY, false, false, out targetX, out targetY);

    public void GetLineEndXY2(int x, int y, int endX, int endY, bool ignoreHighArea, out int targetX, out int targetY) =>
        GetLineEndXY2(x, y, endX, endY, ignoreHighArea, false, out targetX, out targetY);

    /// <summary>
    /// A stand point <paramref name="range"/> − 1 cells from the end toward (x, y), or the last free one before a
    /// blocked cell; (x, y) itself with range 0 when it is within range already.
    /// </summary>
    public void GetTargetXY(int x, int y, int endX, int endY, int range, out int targetX, out int targetY, out int targetRange)
    {
        double dx = x - endX, dy = y - endY;
        if (dx * dx + dy * dy <= (double)range * range)
        {
            targetX = x;
            targetY = y;
            targetRange = 0;
            return;
        }
        double len = Math.Sqrt(dx * dx + dy * dy);
        double ux = dx / len, uy = dy / len;
        int k = 1;
        int px = endX, py = endY;
        while (true)
        {
            targetX = px;
            targetY = py;
            targetRange = range;
            if (range < 2)
                return;
            px = Round(endX + ux * k);
            py = Round(endY + uy * k);
            k++;
            range--;
            if (IsBlock(px, py))
                return;
        }
    }

    /// <summary>(x, y) when free, else the first free cell of the eight directions at growing distance up to range.</summary>
    public void FindNearestValidPoint(int x, int y, int range, out int outX, out int outY)
    {
        outX = x;
        outY = y;
        if (!IsBlock(x, y))
            return;
        for (int i = 1; i <= range; i++)
        {
            if (TryFree(x + i, y, ref outX, ref outY) || TryFree(x + i, y + i, ref outX, ref outY) ||
                TryFree(x, y + i, ref outX, ref outY) || TryFree(x - i, y, ref outX, ref outY) ||
                TryFree(x - i, y - i, ref outX, ref outY) || TryFree(x, y - i, ref outX, ref outY) ||
                TryFree(x + i, y - i, ref outX, ref outY) || TryFree(x - i, y + i, ref outX, ref outY))
                return;
        }
    }

    bool TryFree(int x, int y, ref int outX, ref int outY)
    {
        if (IsBlock(x, y))
            return false;
        outX = x;
        outY = y;
        return true;
    }

    /// <summary>The cell <paramref name="index"/> steps of (offsetX, offsetY) from (x, y), and whether it is free.</summary>
    [LuaHide]
    public bool IsValidPos(int x, int y, int offsetX, int offsetY, int index, out int outX, out int outY)
    {
        outX = x + offsetX * index;
        outY = y + offsetY * index;
        return !IsBlock(outX, outY);
    }

    // Halves go to the even neighbour, in double precision.
    internal static int Round(double v) => (int)Math.Round(v, MidpointRounding.ToEven);

    public override string ToString() => $"GridFindWay {width} x {height}";
}
