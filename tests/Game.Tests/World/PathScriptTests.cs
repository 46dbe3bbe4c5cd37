/*
 * Runs Lua scripts against GridFindWay and reads their results back through globals. Each script
 * loads a packed grid, finds a path and calls GenerateInflexPoints before it reads points, since
 * the counts and indices checked here are those of the reduced path.
 */
using Game.Tests.Bindings;
using Vexa;

namespace Game.Tests.World;

/// <summary>The path grid as scripts call it: out results come back as extra values, placeholders allowed.</summary>
public sealed class PathScriptTests : LuaEngineTest
{

    [Fact]
    public void A_script_loads_a_grid_finds_a_path_and_reads_its_points()
    {
        // The 0 at (2, 1) blocks. The path to (3, 1) therefore keeps to row 0 up to (2, 0), which
        // leaves 3 points, and the line along row 1 ends before the block at (1, 1).
        Lua.State.SetGlobal("text", GridMaps.Text("1111", "1101"));
        Lua.Run("""
            grid = GridFindWay(8, 8)
            grid:LoadData(4, 2, text)
            found = grid:FindWay(0, 0, 3, 1)
            grid:GenerateInflexPoints(0)
            n = grid:GetPathLenth()
            local x, y = grid:GetPathPoint(1)
            mid = x .. "," .. y
            -- The out positions may be filled with anything.
            local ex, ey = grid:GetPathPoint(n - 1, nil, 0)
            last = ex .. "," .. ey
            local tx, ty, range = grid:GetTargetXY(0, 0, 3, 0, 2)
            target = tx .. "," .. ty .. "," .. range
            local lx, ly = grid:GetLineEndXY(0, 1, 3, 1, nil, nil)
            line = lx .. "," .. ly
            local hx, hy = grid:GetLineEndXY(0, 1, 3, 1, false, true)
            lineIgnoring = hx .. "," .. hy
            size = grid.Width .. "x" .. grid.Height
            hidden = grid.IsBorder == nil and grid.IsTunnelArea == nil and grid.IsValidPos == nil
            """);
        Assert.Equal(true, Lua.Global("found"));
        Assert.Equal(3.0, Lua.Global("n"));
        Assert.Equal("2,0", Lua.Global("mid"));
        Assert.Equal("3,1", Lua.Global("last"));
        Assert.Equal("2,0,1", Lua.Global("target"));
        Assert.Equal("1,1", Lua.Global("line"));
        Assert.Equal("2,1", Lua.Global("lineIgnoring"));
        // The grid was constructed as 8 x 8; the size given to LoadData replaces that.
        Assert.Equal("4x2", Lua.Global("size"));
        Assert.Equal(true, Lua.Global("hidden"));
    }

    [Fact]
    public void Out_of_range_points_and_bad_texts_raise_script_errors()
    {
        Lua.State.SetGlobal("text", GridMaps.Text("111"));
        // A straight corridor reduces to its 2 ends, so index 2 is the first one outside. The
        // functions are passed to pcall with a dot, so grid has to be handed over as the first
        // argument. Four Base64 characters hold at most 3 bytes, fewer than the 5 property bytes a
        // packed grid begins with, and a width of 40000 is refused although the text itself is
        // valid.
        Lua.Run("""
            grid = GridFindWay(3, 1)
            grid:LoadData(3, 1, text)
            grid:FindWay(0, 0, 2, 0)
            grid:GenerateInflexPoints(0)
            okPoint, pointError = pcall(grid.GetPathPoint, grid, 2)
            okLoad, loadError = pcall(grid.LoadData, grid, 3, 1, "AAAA")
            okWide, wideError = pcall(grid.LoadData, grid, 40000, 1, text)
            """);
        Assert.Equal(false, Lua.Global("okPoint"));
        Assert.Contains("outside the path of 2 points", (string)Lua.Global("pointError")!);
        Assert.Equal(false, Lua.Global("okLoad"));
        Assert.Contains("input .lzma is too short", (string)Lua.Global("loadError")!);
        Assert.Equal(false, Lua.Global("okWide"));
        Assert.Contains("out of range", (string)Lua.Global("wideError")!);
    }
}
