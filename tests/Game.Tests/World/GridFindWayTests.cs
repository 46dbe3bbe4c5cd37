using Game.Tests.Core;
using Vexa.Compression;

namespace Game.Tests.World;

/// <summary>The path grid over maps packed with liblzma: codes, marks, turning points, line queries and the search caps.</summary>
public sealed class GridFindWayTests
{
    [Theory]
    [InlineData(new[] { "131" }, 0, 0, 2, 0, false, false, true)] // code 3 blocks standing, not crossing
    [InlineData(new[] { "181" }, 0, 0, 2, 0, false, false, true)] // so does a border
    [InlineData(new[] { "101" }, 0, 0, 2, 0, false, false, false)]
    [InlineData(new[] { "1b1" }, 0, 0, 2, 0, false, false, false)]
    [InlineData(new[] { "191" }, 0, 0, 2, 0, false, false, false)]
    [InlineData(new[] { "191" }, 0, 0, 2, 0, true, false, true)]
    [InlineData(new[] { "119" }, 0, 0, 2, 0, false, false, false)] // a high end cell
    [InlineData(new[] { "119" }, 0, 0, 2, 0, true, false, true)]
    [InlineData(new[] { "311" }, 0, 0, 2, 0, false, false, false)] // blocked start
    [InlineData(new[] { "311" }, 0, 0, 2, 0, false, true, true)]
    [InlineData(new[] { "1a5c" }, 0, 0, 3, 0, false, false, true)] // 10, 5 and 12 are ground
    [InlineData(new[] { "111" }, 1, 0, 1, 0, false, false, false)] // start is end
    [InlineData(new[] { "111" }, 0, 0, 3, 0, false, false, false)] // end outside
    [InlineData(new[] { "10", "01" }, 0, 0, 1, 1, false, false, true)] // diagonals pass between blocked cells
    [InlineData(new[] { "101", "101", "101" }, 0, 1, 2, 1, false, false, false)]
    public void A_search_follows_the_cell_codes(string[] rows, int sx, int sy, int ex, int ey, bool ignoreHigh, bool ignoreBlock, bool found)
    {
        var g = GridMaps.Load(rows);
        Assert.Equal(found, g.FindWay(sx, sy, ex, ey, ignoreHigh, ignoreBlock));
    }

    [Fact]
    public void Cell_queries_read_the_map_codes()
    {
        var g = GridMaps.Load("2467", "8913");
        Assert.Equal((4, 2), (g.Width, g.Height));
        Assert.True(g.IsInSafeArea(0, 0) && g.IsWaterWay(1, 0) && g.IsWaterRipple(2, 0) && g.IsTunnelArea(3, 0));
        Assert.True(g.IsBorder(0, 1) && g.IsHighArea(1, 1));
        Assert.True(g.IsBlock(0, 1) && g.IsBlock(1, 1) && g.IsBlock(3, 1) && !g.IsBlock(2, 1));
        Assert.False(g.IsBlock(1, 1, ignoreHighArea: true));
        Assert.False(g.IsBlock(3, 1, ignoreBlock: true));
        // Outside: blocked, safe and high, but no water, tunnel or border; the type is 0.
        Assert.True(g.IsBlock(-1, 0) && g.IsBlock(4, 0, false, true) && g.IsInSafeArea(0, 2) && g.IsHighArea(9, 9));
        Assert.False(g.IsWaterWay(-1, 0) || g.IsTunnelArea(4, 0) || g.IsBorder(0, -1));
        Assert.Equal(0, g.GetCellType(4, 0));
        Assert.True(g.GetCellTypeIsSame(2, 1, 1) && !g.GetCellTypeIsSame(4, 1, 0));
    }

    [Fact]
    public void Soft_marks_are_crossed_hard_marks_gone_around_and_both_survive_a_load()
    {
        var g = GridMaps.Load("111", "111", "111");
        g.SetBlock(1, 1, 2);
        Assert.True(g.IsBlock(1, 1));
        Assert.Equal(3, g.GetCellType(1, 1));
        Assert.Equal(1, g.GetCellType(0, 1));
        Assert.True(g.FindWay(0, 1, 2, 1));
        g.GenerateInflexPoints(0);
        Assert.Equal([(0, 1), (2, 1)], GridMaps.Path(g));
        Assert.False(g.FindWay(0, 1, 1, 1)); // a soft mark cannot be stood on

        g.SetBlock(1, 1, 7);
        Assert.Equal(0, g.GetCellType(1, 1));
        Assert.True(g.FindWay(0, 1, 2, 1));
        g.GenerateInflexPoints(0);
        Assert.Equal([(0, 1), (1, 2), (2, 1)], GridMaps.Path(g));

        // Marks stay through another map of the same size and go only by a revert; the map codes do not see them.
        g.LoadData(3, 3, GridMaps.Text("555", "555", "555"));
        Assert.True(g.IsBlock(1, 1));
        Assert.True(g.GetCellTypeIsSame(1, 1, 5));
        g.RevertBlock(1, 1);
        Assert.False(g.IsBlock(1, 1));
        Assert.Equal(5, g.GetCellType(1, 1));
    }

    [Fact]
    public void A_mark_past_the_end_of_a_row_does_not_land_in_the_next_row()
    {
        var g = GridMaps.Load("111", "111");
        g.SetBlock(3, 0);
        g.SetBlock(-1, 1);
        g.SetBlock(0, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                Assert.False(g.IsBlock(x, y), $"({x}, {y})");
        g.SetBlock(2, 1);
        Assert.True(g.IsBlock(2, 1));
    }

    [Fact]
    public void A_load_past_the_capacity_grows_the_buffers_drops_the_marks_and_says_so()
    {
        var g = new GridFindWay(2, 2);
        g.LoadData(2, 2, GridMaps.Text("11", "11"));
        g.SetBlock(1, 1);
        using var log = new LogCapture();
        g.LoadData(3, 3, GridMaps.Text("111", "111", "111"));
        Assert.Contains("[GridFindWay] LoadData，内存严重问题!!! 请预先构建一个足够大的数，防止扩充，3 3", log.Errors);
        Assert.Contains("[GridFindWay] LoadData，GridCell 内存严重问题!!! 请预先构建一个足够大的数，防止扩充，3 3", log.Errors);
        Assert.False(g.IsBlock(1, 1));
        Assert.True(g.FindWay(0, 0, 2, 2));
    }

    [Fact]
    public void A_map_shorter_than_its_size_leaves_no_cell_of_the_previous_map()
    {
        var g = GridMaps.Load("1111");
        using var log = new LogCapture();
        g.LoadData(4, 1, GridMaps.Pack([1, 1]));
        Assert.Contains("[GridFindWay] LoadData，严重Bug!!!，格子数据有问题 4 4 1", log.Errors);
        Assert.Equal([1, 1, 0, 0], Enumerable.Range(0, 4).Select(x => g.GetCellType(x, 0)));
        Assert.False(g.FindWay(0, 0, 3, 0));
    }

    [Fact]
    public void Bad_grid_texts_fail_the_load_with_their_reason()
    {
        var g = GridMaps.Load("11", "11");
        var e = Assert.Throws<LzmaException>(() => g.LoadData(2, 2, Convert.ToBase64String(new byte[4])));
        Assert.Equal("input .lzma is too short", e.Message);
        Assert.Throws<FormatException>(() => g.LoadData(2, 2, "not base64!"));
        Assert.Equal(2, g.Width);

        // More cells than the buffers hold fails, and the half-written map is not kept as the current one.
        e = Assert.Throws<LzmaException>(() => g.LoadData(2, 2, GridMaps.Pack(new byte[6])));
        Assert.Contains("more than 4 bytes", e.Message);
        Assert.Equal((0, 0), (g.Width, g.Height));
        Assert.True(g.IsBlock(0, 0));

        var packed = LzmaRawEncoder.Encode(GridMaps.Codes("11", "11"));
        Assert.Throws<LzmaException>(() => g.LoadData(2, 2, Convert.ToBase64String(packed.AsSpan(0, packed.Length - 3))));

        // Sides the 16-bit coordinates cannot walk are refused before anything is touched.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.LoadData(GridFindWay.MaxSide + 1, 1, GridMaps.Text("1")));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.LoadData(1, 0, GridMaps.Text("1")));
        g.LoadData(2, 2, GridMaps.Text("11", "11"));
        Assert.True(g.FindWay(0, 0, 1, 1));
    }

    public static TheoryData<string[], int, int, int, int, int, (int, int)[]> Paths => new()
    {
        // A straight corridor: the end and the start.
        { ["11111"], 0, 0, 4, 0, 0, [(0, 0), (4, 0)] },
        // One corner that a free line cuts.
        { ["1111", "1111"], 0, 0, 3, 1, 0, [(0, 0), (3, 1)] },
        // The same corner with the line blocked stays.
        { ["1111", "1101"], 0, 0, 3, 1, 0, [(0, 0), (2, 0), (3, 1)] },
        // A bend of three raw points, the middle one cut.
        { ["111", "001", "001"], 0, 0, 2, 2, 0, [(0, 0), (1, 0), (2, 2)] },
        // A range of 3 ends the points 3 cells short of the end.
        { ["1111111111"], 0, 0, 9, 0, 3, [(0, 0), (6, 0)] },
        // A range past the whole path leaves nothing.
        { ["1111"], 0, 0, 3, 0, 5, [] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Turning_points_run_from_the_start(string[] rows, int sx, int sy, int ex, int ey, int range, (int, int)[] points)
    {
        var g = GridMaps.Load(rows);
        Assert.True(g.FindWay(sx, sy, ex, ey));
        g.GenerateInflexPoints(range);
        Assert.Equal(points, GridMaps.Path(g));
    }

    [Fact]
    public void A_path_point_out_of_range_is_refused()
    {
        var g = GridMaps.Load("111");
        Assert.True(g.FindWay(0, 0, 2, 0));
        g.GenerateInflexPoints(0);
        Assert.Equal(2, g.GetPathLenth());
        Assert.Throws<ArgumentOutOfRangeException>(() => g.GetPathPoint(2, out _, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.GetPathPoint(-1, out _, out _));
    }

    [Fact]
    public void Lines_and_stand_points()
    {
        var g = GridMaps.Load("131");
        Assert.False(g.IsWayLine(0, 0, 2, 0));
        Assert.True(g.IsWayLine(0, 0, 2, 0, ignoreBlock: true));
        Assert.True(g.IsWayLine(1, 0, 1, 0, ignoreBlock: true));
        Assert.False(g.IsWayLine(0, 0, 1, 0)); // a blocked end

        g = GridMaps.Load("11101");
        g.GetLineEndXY(0, 0, 4, 0, out int x, out int y);
        Assert.Equal((2, 0), (x, y));
        g.GetLineEndXY(0, 0, 0, 0, out x, out y);
        Assert.Equal((0, 0), (x, y));
        g.GetLineEndXY(0, 0, 4, 0, false, true, out x, out y);
        Assert.Equal((3, 0), (x, y)); // the end itself is never taken

        g = GridMaps.Load("11100");
        g.GetLineEndXY2(0, 0, 4, 0, out x, out y);
        Assert.Equal((2, 0), (x, y));
        g = GridMaps.Load("00000");
        g.GetLineEndXY2(0, 0, 4, 0, out x, out y);
        Assert.Equal((0, 0), (x, y));

        g = GridMaps.Load("11111111111");
        g.GetTargetXY(0, 0, 10, 0, 3, out x, out y, out int left);
        Assert.Equal((8, 0, 1), (x, y, left));
        g.GetTargetXY(0, 0, 2, 0, 3, out x, out y, out left);
        Assert.Equal((0, 0, 0), (x, y, left));
        g = GridMaps.Load("11111111101");
        g.GetTargetXY(0, 0, 10, 0, 3, out x, out y, out left);
        Assert.Equal((10, 0, 3), (x, y, left));

        g = GridMaps.Load("111", "101", "110");
        g.FindNearestValidPoint(1, 1, 1, out x, out y);
        Assert.Equal((2, 1), (x, y));
        g = GridMaps.Load("111", "100", "110");
        g.FindNearestValidPoint(1, 1, 1, out x, out y);
        Assert.Equal((1, 2), (x, y));
        g.FindNearestValidPoint(1, 1, 0, out x, out y);
        Assert.Equal((1, 1), (x, y));
        Assert.False(g.IsValidPos(0, 0, 1, 1, 1, out x, out y));
        Assert.True(g.IsValidPos(0, 0, 1, 0, 2, out x, out y));
        Assert.Equal((2, 0), (x, y));
    }

    // Points of lines between whole cells never land on a half, so the half-to-even rule is seen on the helper.
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(2.4999, 2)]
    [InlineData(2.5001, 3)]
    public void Line_points_round_halves_to_even(double v, int cell) => Assert.Equal(cell, GridFindWay.Round(v));

    [Fact]
    public void A_search_gives_up_after_a_million_expansions()
    {
        // Corner to corner of 1001 x 1001 needs 999,999 expansions; one row more puts the end past the cap.
        var rows = Enumerable.Repeat(new string('1', 1001), 1002).ToArray();
        var g = new GridFindWay(1001, 1002);
        g.LoadData(1001, 1001, GridMaps.Pack(GridMaps.Codes(rows[..1001])));
        Assert.True(g.FindWay(0, 0, 1000, 1000));
        g.LoadData(1001, 1002, GridMaps.Pack(GridMaps.Codes(rows)));
        Assert.False(g.FindWay(0, 0, 1000, 1001));
        g.ExpansionLimit = 2_000_000;
        Assert.True(g.FindWay(0, 0, 1000, 1001));
    }

    [Fact]
    public void A_search_gives_up_on_a_run_of_closed_cells()
    {
        // Cheaper cells below re-queue the top row: each step of the walk drops two closed cells in a row.
        var g = GridMaps.Load("11111111", "55555555");
        Assert.True(g.FindWay(0, 0, 7, 0));
        g.ClosedDropLimit = 2;
        Assert.False(g.FindWay(0, 0, 7, 0));
        Assert.True(g.FindWay(0, 0, 7, 0, ignoreBlock: true)); // with ignored blocks nothing is dropped
    }
}
