using System.Diagnostics;
using Vexa;
using Vexa.Script;

/// <summary>
/// Hot reload of Lua sources from a folder on disk: every Lua file changed since the last scan is handed to the
/// script function "ExecuteHotUpdate". Write times are kept per full path for the process's life. All state is static.
/// </summary>
public sealed class DeveloperHotupdate : Behaviour
{
    static readonly Dictionary<string, long> fileModifyTimeDic = new(StringComparer.Ordinal);
    static readonly List<string> scratch = new();
    static string? luaDir;

    /// <summary>The Lua source folder: the application's data folder followed by "/Game/Lua".</summary>
    public static string LuaDir
    {
        get => luaDir ??= Application.DataPath.TrimEnd('/', '\\') + "/Game/Lua";
        internal set => luaDir = value;
    }

    /// <summary>Scans and hot-reloads the changed modules, when the game is playing with a Lua state.</summary>
    public static void StartHotupdate()
    {
        var state = GameRoot.Instance?.LuaState;
        if (!Application.IsPlaying || state == null)
            return;
        StartHotupdate(state);
    }

    internal static void StartHotupdate(LuaState state)
    {
        try
        {
            Log.Info("Start Hotupdate");
            var modules = new List<string>();
            GetNeedUpdateList(modules);
            using var fn = modules.Count > 0 ? state.GetFunction("ExecuteHotUpdate", logMissing: false) : null;
            if (fn == null)
            {
                Log.Error("Hotupdate Fail");
                return;
            }
            for (int i = 0; i < modules.Count; i++)
                fn.Call(modules[i].Replace('/', '.'));
            Log.Info("Hotupdate Succ");
        }
        catch (Exception)
        {
            Log.Error("Hotupdate Error");
            throw;
        }
    }

    /// <summary>Appends the module paths (such as game/ui/panel) of the changed Lua files to the list.</summary>
    public static void GetNeedUpdateList(List<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        scratch.Clear();
        string dir = LuaDir;
        GetAllLuaFiles(new DirectoryInfo(dir), scratch);
        // Compared with forward slashes so that the prefix matches whatever separator the platform's paths use.
        string prefix = dir.Replace('\\', '/').TrimEnd('/') + "/";
        for (int i = 0; i < scratch.Count; i++)
        {
            string path = scratch[i].Replace('\\', '/');
            if (path.StartsWith(prefix, StringComparison.Ordinal))
                path = path[prefix.Length..];
            if (path.EndsWith(".lua", StringComparison.Ordinal))
                path = path[..^4];
            list.Add(path);
        }
        scratch.Clear();
    }

    /// <summary>Appends the full paths of the Lua files below the folder changed since the last scan, and records their times.</summary>
    public static void GetAllLuaFiles(DirectoryInfo info, List<string> list)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(list);
        if (!info.Exists)
            return;
        var entries = info.GetFileSystemInfos();
        // Name order, so that a scan reports the same files in the same order on every platform.
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var entry in entries)
        {
            if (entry is DirectoryInfo sub)
            {
                GetAllLuaFiles(sub, list);
                continue;
            }
            if (!string.Equals(entry.Extension, ".lua", StringComparison.Ordinal))
                continue;
            long time = entry.LastWriteTimeUtc.ToFileTimeUtc();
            string full = entry.FullName;
            if (fileModifyTimeDic.TryGetValue(full, out long seen) && seen == time)
                continue;
            fileModifyTimeDic[full] = time;
            list.Add(full);
        }
    }

    /// <summary>Records the current write times of all Lua files, so that only later changes count.</summary>
    public static void CacheAllFileModifyTime()
    {
        var watch = Stopwatch.StartNew();
        var discarded = new List<string>();
        GetAllLuaFiles(new DirectoryInfo(LuaDir), discarded);
        Log.Info($"[CacheAllFileModifyTime] cost time:{(long)watch.Elapsed.TotalSeconds}");
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        fileModifyTimeDic.Clear();
        luaDir = null;
    }
}
