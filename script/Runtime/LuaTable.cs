/*
 * Gives the host raw access to one Lua table through a reference handed to the base class. Each
 * access first calls Enter, which throws on a disposed state or wrong thread, then pushes the
 * table on the main thread's stack. It works at indexes relative to the top and pops what it
 * pushed, so the stack height ends unchanged.
 */
using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

namespace Vexa.Script;

/// <summary>A host-side reference to a Lua table. Access is raw (no metamethods).</summary>
public sealed unsafe class LuaTable : LuaRef
{
    public LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    public object? this[string key]
    {
        get
        {
            State.Enter();
            var L = State.L;
            Push(L);
            PushString(L, key);
            lua_rawget(L, -2);
            object? v = State.ToAny(L, -1);
            // Drops the value, which replaced the key, and the table.
            lua_pop(L, 2);
            return v;
        }
        set
        {
            State.Enter();
            var L = State.L;
            Push(L);
            PushString(L, key);
            State.PushAny(L, value);
            // The table sits at -3 under key and value; rawset pops those two, leaving only the
            // table.
            lua_rawset(L, -3);
            lua_pop(L, 1);
        }
    }

    public object? this[int index]
    {
        get
        {
            State.Enter();
            var L = State.L;
            Push(L);
            // The index goes to Lua unshifted, so the first element of an ordinary Lua sequence is
            // 1, not 0.
            lua_rawgeti(L, -1, index);
            object? v = State.ToAny(L, -1);
            lua_pop(L, 2);
            return v;
        }
        set
        {
            State.Enter();
            var L = State.L;
            Push(L);
            State.PushAny(L, value);
            lua_rawseti(L, -2, index);
            lua_pop(L, 1);
        }
    }

    /// <summary>The length operator's answer (raw).</summary>
    public int Length
    {
        get
        {
            State.Enter();
            var L = State.L;
            Push(L);
            // With nil holes in the array part, Lua 5.1 may return any border, so this isn't an
            // entry count.
            int n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>The entries in Lua's iteration order, as host values.</summary>
    public List<KeyValuePair<object?, object?>> ToList()
    {
        var list = new List<KeyValuePair<object?, object?>>();
        State.Enter();
        var L = State.L;
        Push(L);
        lua_pushnil(L);
        while (lua_next(L, -2) != 0)
        {
            // Convert a copy of the key: converting it in place would disturb the iteration.
            lua_pushvalue(L, -2);
            object? k = State.ToAny(L, -1);
            object? v = State.ToAny(L, -2);
            // Removes the key copy and the value; the original key must stay on top for the next
            // lua_next.
            lua_pop(L, 2);
            list.Add(new KeyValuePair<object?, object?>(k, v));
        }
        // At the end lua_next has popped the last key and pushed nothing, so only the table
        // remains.
        lua_pop(L, 1);
        return list;
    }
}
