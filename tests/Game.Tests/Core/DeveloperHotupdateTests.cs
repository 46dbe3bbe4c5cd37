/*
 * Checks how changed Lua files are found by modification time and passed to script functions,
 * either one module at a time for a hot update or all in one text for a quick restart. Both share
 * static records of file times, so a file reported once is not reported again until its time
 * changes. Each test gets a fresh folder, Lua state and log capture. The Lua stubs collect what
 * they receive in a table, which Got returns and empties.
 */
using Vexa;
using Vexa.Script;

namespace Game.Tests.Core;

public sealed class DeveloperHotupdateTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-hot-").FullName;
    readonly LuaState lua = new(BindyReRegister.Register);
    readonly LogCapture log = new();

    public DeveloperHotupdateTests()
    {
        DeveloperHotupdate.ResetForTests();
        DeveloperHotupdate.LuaDir = dir;
        lua.Start();
        // These stubs stand where the game's script functions would be. A restart text is put in
        // brackets so that a call with an empty text, "[]", can be told from no call at all.
        lua.DoString("""
            got = {}
            function ExecuteHotUpdate(m) got[#got + 1] = m end
            function ExecuteQuickRestart(t) got[#got + 1] = '[' .. t .. ']' end
            """);
        // The files are written out of scan order, and one has another extension, to show that
        // results are ordered and limited to .lua files.
        Write("game/ui/b.lua");
        Write("game/a.lua");
        Write("game/notes.txt");
    }

    public override void Dispose()
    {
        DeveloperHotupdate.ResetForTests();
        lua.Dispose();
        log.Dispose();
        base.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The time is set explicitly because it alone decides whether a file counts as changed;
    /// relying on the real clock could give two writes the same time.
    /// </summary>
    void Write(string rel, DateTime? time = null)
    {
        string path = Path.Combine(dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "return {}\n");
        File.SetLastWriteTimeUtc(path, time ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    }

    /// <summary>
    /// Joins and clears in one step, so each call returns only what arrived since the last one.
    /// </summary>
    string Got()
    {
        lua.DoString("__result = table.concat(got, ',') got = {}");
        return (string)lua.GetGlobal("__result")!;
    }

    [Fact]
    public void Changed_files_become_module_paths_and_each_change_counts_once()
    {
        var list = new List<string>();
        // With no times recorded yet, every Lua file counts as changed. That scan records them, so
        // the next one finds nothing until b.lua gets a later time.
        DeveloperHotupdate.GetNeedUpdateList(list);
        Assert.Equal(["game/a", "game/ui/b"], list);
        list.Clear();
        DeveloperHotupdate.GetNeedUpdateList(list);
        Assert.Empty(list);
        Write("game/ui/b.lua", new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc));
        DeveloperHotupdate.GetNeedUpdateList(list);
        Assert.Equal(["game/ui/b"], list);
    }

    [Fact]
    public void Hot_reload_hands_each_module_to_the_scripts_in_scan_order()
    {
        DeveloperHotupdate.StartHotupdate(lua);
        Assert.Equal("game.a,game.ui.b", Got());
        Assert.Contains(log.Lines, l => l.Text == "Start Hotupdate");
        Assert.Contains(log.Lines, l => l.Text == "Hotupdate Succ");
        // Nothing has changed since the first run, so no module is sent and the run is logged as a
        // failure.
        DeveloperHotupdate.StartHotupdate(lua);
        Assert.Equal(string.Empty, Got());
        Assert.Contains("Hotupdate Fail", log.Errors);
    }

    [Fact]
    public void Quick_restart_sends_all_modules_in_one_text_even_when_none_changed()
    {
        DeveloperQuickRestart.Restart(lua);
        // Each module is followed by a bar, the last one too. Unlike a hot update, a restart with
        // no changes still calls the script and is logged as a success.
        Assert.Equal("[game.a|game.ui.b|]", Got());
        DeveloperQuickRestart.Restart(lua);
        Assert.Equal("[]", Got());
        Assert.Contains(log.Lines, l => l.Text == "QuickRestart Succ");
    }

    [Fact]
    public void After_caching_the_times_only_later_changes_count()
    {
        DeveloperHotupdate.CacheAllFileModifyTime();
        // The cost is exactly 0 because the engine clock is manual and nothing advances it during
        // the scan.
        Assert.Contains(log.Lines, l => l.Text == "[CacheAllFileModifyTime] cost time:0");
        Write("game/a.lua", new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));
        DeveloperQuickRestart.Restart(lua);
        Assert.Equal("[game.a|]", Got());
    }

    [Fact]
    public void A_missing_folder_or_function_fails_and_a_script_error_reaches_the_caller()
    {
        DeveloperHotupdate.LuaDir = Path.Combine(dir, "missing");
        DeveloperHotupdate.StartHotupdate(lua);
        Assert.Contains("Hotupdate Fail", log.Errors);
        // A missing folder fails a hot update, but a restart still goes out with an empty text.
        DeveloperQuickRestart.Restart(lua);
        Assert.Equal("[]", Got());

        DeveloperHotupdate.LuaDir = dir;
        lua.DoString("ExecuteQuickRestart = nil function ExecuteHotUpdate(m) error('broken ' .. m) end");
        DeveloperQuickRestart.Restart(lua);
        Assert.Contains("QuickRestart Fail", log.Errors);
        // The later time guarantees a changed module, so the broken function is really called. Its
        // error is logged and also thrown to the caller.
        Write("game/a.lua", new DateTime(2026, 4, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.ThrowsAny<Exception>(() => DeveloperHotupdate.StartHotupdate(lua));
        Assert.Contains("Hotupdate Error", log.Errors);
    }

    [Fact]
    public void Nothing_runs_without_a_start_up_object()
    {
        // Called without a Lua state and with no GameRoot, both return before any script call, and
        // the hot update does not even log its start.
        Assert.Null(GameRoot.Instance);
        DeveloperHotupdate.StartHotupdate();
        DeveloperQuickRestart.Restart();
        Assert.Equal(string.Empty, Got());
        Assert.DoesNotContain(log.Lines, l => l.Text == "Start Hotupdate");
    }
}
