using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

namespace Vexa.Script;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Begins the class table of <paramref name="type"/> under the dotted <paramref name="module"/> (globals when empty,
    /// nowhere when null: list proxies). Instances see the members of the nearest registered base of <paramref name="baseType"/> too.
    /// </summary>
    public LuaClassBuilder BeginClass(Type type, string? module, string name, Type? baseType)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        int top = lua_gettop(L);
        if (classRefs.TryGetValue(type, out int existing))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, existing);
            return new LuaClassBuilder(this, top, lua_gettop(L), type);
        }
        lua_createtable(L, LuaClassBuilder.SlotCount, 4);
        int cls = lua_gettop(L);
        for (int slot = LuaClassBuilder.SlotGet; slot <= LuaClassBuilder.SlotIndexSet; slot++)
        {
            if (slot == LuaClassBuilder.SlotBase || slot >= LuaClassBuilder.SlotIndexGet)
                continue;
            lua_newtable(L);
            lua_rawseti(L, cls, slot);
        }
        PushString(L, string.IsNullOrEmpty(module) ? name : module + "." + name);
        lua_rawseti(L, cls, LuaClassBuilder.SlotName);
        if (type != typeof(object))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, baseType == null ? objectClassRef : ClassRefOf(baseType));
            lua_rawseti(L, cls, LuaClassBuilder.SlotBase);
        }
        vx_setupclass(L, cls, gcQueue);
        PushAscii(L, "__tostring");
        vx_pushmanaged(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&ObjectToString, Handle);
        lua_rawset(L, cls);

        lua_pushvalue(L, cls);
        SetClassRef(type, luaL_ref(L, LUA_REGISTRYINDEX));
        if (type != typeof(object) && module != null)
            PlaceInModule(module, name, cls);
        return new LuaClassBuilder(this, top, cls, type);
    }

    /// <summary>Begins the table of an enumeration: names to numbers.</summary>
    public LuaClassBuilder BeginEnum(string module, string name)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        int top = lua_gettop(L);
        PushModule(module);
        PushString(L, name);
        lua_rawget(L, -2);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_pop(L, 1);
            lua_newtable(L);
            PushString(L, name);
            lua_pushvalue(L, -2);
            lua_rawset(L, -4);
        }
        return new LuaClassBuilder(this, top, lua_gettop(L), null);
    }

    /// <summary>
    /// Folds the members of <paramref name="type"/> (its class table at <paramref name="cls"/>) and of its bases into
    /// its flat tables, then does the same for every registered subclass, bases before their subclasses: an
    /// inherited member then costs what a class's own does, whichever class was registered or extended last.
    /// </summary>
    internal void Flatten(Type type, int cls)
    {
        vx_flatten(L, cls);
        List<(int Depth, int Ref)>? below = null;
        foreach (var pair in classRefs)
        {
            var t = pair.Key;
            if (t == type || !type.IsAssignableFrom(t) || t.IsInterface)
                continue;
            int depth = 0;
            for (var b = t.BaseType; b != null; b = b.BaseType)
                depth++;
            (below ??= new()).Add((depth, pair.Value));
        }
        if (below == null)
            return;
        below.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, reference) in below)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
            vx_flatten(L, -1);
            lua_pop(L, 1);
        }
    }

    void PlaceInModule(string module, string name, int cls)
    {
        PushModule(module);
        PushString(L, name);
        lua_pushvalue(L, cls);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Pushes the module table at a dotted path under the globals, creating missing tables.</summary>
    public void PushModule(string module)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        if (module.Length == 0)
            return;
        foreach (string part in module.Split('.'))
        {
            PushString(L, part);
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_newtable(L);
                PushString(L, part);
                lua_pushvalue(L, -2);
                lua_rawset(L, -4);
            }
            lua_remove(L, -2);
        }
    }

    /// <summary>Sets a managed Lua function as the global (or module member) <paramref name="name"/>.</summary>
    public void RegisterFunction(string module, string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        PushModule(module ?? string.Empty);
        PushString(L, name);
        PushFunction(fn);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Pushes a managed Lua function as a Lua function of this state.</summary>
    public void PushFunction(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn)
        => vx_pushmanaged(L, (IntPtr)fn, Handle);

    int RegisterObjectType()
    {
        var b = BeginClass(typeof(object), "System", "Object", null);
        b.End();
        return classRefs[typeof(object)];
    }

    // The engine's base object type: every bound engine and game object type derives from it.
    void RegisterEngineBaseType()
    {
        var e = BeginClass(typeof(VexaObject), "Vexa", "VexaObject", null);
        e.End();
    }

    /// <summary>The file of a C module on package.cpath (as require would find it), or null.</summary>
    public string? FindCModule(string module)
    {
        ArgumentException.ThrowIfNullOrEmpty(module);
        ThrowIfDisposed();
        PushPath(L, "package.cpath");
        string? cpath = lua_type(L, -1) == LUA_TSTRING ? ToStringRaw(L, -1) : null;
        lua_pop(L, 1);
        if (cpath == null)
            return null;
        string file = module.Replace('.', '/');
        foreach (string template in cpath.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = template.Replace("?", file);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>Calls a C opener (lua_CFunction) in protected mode and leaves its one result on the stack.</summary>
    public void CallOpener(IntPtr opener, string? argument = null)
    {
        ThrowIfDisposed();
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
        lua_pushcfunction(L, opener);
        int n = 0;
        if (argument != null)
        {
            PushString(L, argument);
            n = 1;
        }
        if (ProtectedCall(n, 1, top + 1) != LUA_OK)
            ThrowTop(top);
        lua_remove(L, top + 1);
    }

    void InstallLoader()
    {
        // The chunk source takes the place of the searcher of Lua files; preload and the C searchers stay.
        PushPath(L, "package.loaders");
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            PushFunction(&ChunkLoader);
            lua_rawseti(L, -2, 2);
        }
        lua_pop(L, 1);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int ChunkLoader(IntPtr L, IntPtr st)
    {
        try
        {
            var s = FromHandle(st);
            string? name = ToStringRaw(L, 1);
            if (name == null)
                return 0;
            var source = s.Source;
            bool data = source.IsDataChunk(name);
            if (!source.TryReadChunk(name, out var chunk))
            {
                PushString(L, "\n\tno chunk '" + name + "' in the chunk source");
                return 1;
            }
            int status;
            using (var pin = chunk.Pin())
                status = LoadBuffer(L, new ReadOnlySpan<byte>(pin.Pointer, chunk.Length), "@" + name);
            source.UnloadTextAssets();
            if (status != LUA_OK)
            {
                string message = ToStringRaw(L, -1) ?? string.Empty;
                lua_pop(L, 1);
                PushString(L, "error loading module '" + name + "':\n\t" + message);
                return RethrowError;
            }
            if (data)
            {
                // Data from outside: no globals to reach, nothing to call; it can only build and return its table.
                lua_newtable(L);
                lua_setfenv(L, -2);
            }
            return 1;
        }
        catch (Exception e)
        {
            return RaiseException(L, st, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int ObjectToString(IntPtr L, IntPtr st)
    {
        try
        {
            var o = FromHandle(st).ToObject(L, 1);
            PushString(L, o?.ToString() ?? "nil");
            return 1;
        }
        catch (Exception e)
        {
            return RaiseException(L, st, e);
        }
    }
}
