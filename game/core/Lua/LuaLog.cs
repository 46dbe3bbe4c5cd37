/*
 * Gives Lua scripts three log functions that differ only in level. OpenLibs installs native entry
 * points, each passing its level to Print, which formats the whole argument stack and writes one
 * log entry. FormatValue and FormatTable call each other to descend into nested tables, appending
 * to one shared StringBuilder. Both must leave the Lua stack as they found it, since arguments and
 * table walks are addressed by stack position.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Vexa;
using Vexa.Script;
using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

/// <summary>
/// The scripts' log functions "print_log", "print_warning" and "print_error": their arguments formatted
/// (tables to a depth of four) and joined with four blanks, written at info, warning and error level.
/// </summary>
public static unsafe class LuaLog
{
    const int MaxTableDepth = 4;
    const string Separator = "    ";

    /// <summary>Sets the three log functions as globals; leaves the stack as it was.</summary>
    public static void OpenLibs(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.RegisterFunction(string.Empty, "print_log", &PrintLog);
        state.RegisterFunction(string.Empty, "print_warning", &PrintWarning);
        state.RegisterFunction(string.Empty, "print_error", &PrintError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int PrintLog(IntPtr L, IntPtr st) => Print(L, st, LogLevel.Info);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int PrintWarning(IntPtr L, IntPtr st) => Print(L, st, LogLevel.Warning);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int PrintError(IntPtr L, IntPtr st) => Print(L, st, LogLevel.Error);

    static int Print(IntPtr L, IntPtr st, LogLevel level)
    {
        // Lua calls in through a native function pointer, so a managed exception must not unwind
        // past this method; the catch turns it into a Lua error instead.
        try
        {
            Log.Write(level, FormatArguments(L));
            // Zero tells Lua that the function returns no values.
            return 0;
        }
        catch (Exception e)
        {
            return LuaState.RaiseException(L, st, e);
        }
    }

    /// <summary>The formatted text of every value on the stack of <paramref name="L"/>.</summary>
    public static string FormatArguments(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n == 0)
            return string.Empty;
        var sb = new StringBuilder();
        for (int i = 1; i <= n; i++)
        {
            if (i > 1)
                sb.Append(Separator);
            FormatValue(L, i, 0, sb);
        }
        return sb.ToString();
    }

    static void FormatValue(IntPtr L, int idx, int depth, StringBuilder sb)
    {
        int t = lua_type(L, idx);
        switch (t)
        {
            case LUA_TNONE:
            case LUA_TNIL:
                sb.Append("nil");
                return;
            case LUA_TBOOLEAN:
                sb.Append(lua_toboolean(L, idx) != 0 ? "true" : "false");
                return;
            case LUA_TNUMBER:
            case LUA_TSTRING:
                // Convert a copy: converting a number in place would change the value itself (and break a walk over a table).
                lua_pushvalue(L, idx);
                sb.Append(ToStringRaw(L, -1));
                lua_pop(L, 1);
                return;
            case LUA_TTABLE:
                // Arguments start at depth 0, so depths 0 to 3 are expanded: {{{{{}}}}} prints as
                // {1 = {1 = {1 = {1 = {...}}}}}. The limit also ends the recursion for a table
                // that contains itself.
                if (depth >= MaxTableDepth)
                {
                    sb.Append("{...}");
                    return;
                }
                FormatTable(L, idx, depth, sb);
                return;
            default:
            {
                IntPtr p = lua_topointer(L, idx);
                if (p == IntPtr.Zero)
                {
                    sb.Append("nil");
                    return;
                }
                sb.Append(TypeName(L, idx)).Append(":0x").Append(((ulong)p).ToString("X"));
                return;
            }
        }
    }

    static void FormatTable(IntPtr L, int idx, int depth, StringBuilder sb)
    {
        // The walk pushes onto the stack, which would shift a relative index; with five values, -1
        // becomes the fixed index 5.
        if (idx < 0)
            idx = lua_gettop(L) + idx + 1;
        // Room for the key, the value and the copy FormatValue pushes; each nested table reserves
        // its own.
        if (lua_checkstack(L, 4) == 0)
            throw new InvalidOperationException("stack overflow while formatting a table");
        sb.Append('{');
        bool first = true;
        // A nil key makes lua_next start with the first entry.
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            int top = lua_gettop(L);
            if (!first)
                sb.Append(", ");
            first = false;
            FormatValue(L, top - 1, depth + 1, sb);
            sb.Append(" = ");
            FormatValue(L, top, depth + 1, sb);
            // Drops only the value; lua_next needs the key left on top to find the next entry, and
            // pops it itself at the end.
            lua_pop(L, 1);
        }
        sb.Append('}');
    }
}
