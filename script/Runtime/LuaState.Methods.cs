using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

namespace Vexa.Script;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Makes a bound static function that takes an instance first (an extension method) a method of a bound type and
    /// of its subclasses: obj:name(...) calls module.table.function(obj, ...). False when the type or the function is
    /// not registered.
    /// </summary>
    public bool AddMethod(Type type, string name, string table, string function)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(table);
        ArgumentException.ThrowIfNullOrEmpty(function);
        ThrowIfDisposed();
        if (!classRefs.TryGetValue(type, out int reference))
            return false;
        int top = lua_gettop(L);
        try
        {
            int dot = table.LastIndexOf('.');
            PushModule(dot < 0 ? string.Empty : table[..dot]);
            PushString(L, dot < 0 ? table : table[(dot + 1)..]);
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TTABLE)
                return false;
            PushString(L, function);
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TFUNCTION)
                return false;
            int fn = lua_gettop(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
            int cls = lua_gettop(L);
            PushString(L, name);
            lua_pushvalue(L, fn);
            lua_rawset(L, cls);
            Flatten(type, cls);
            return true;
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
