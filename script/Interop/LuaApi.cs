/*
 * Binds the Lua 5.1 interpreter and the script layer's own native library into static function
 * pointers that managed code calls directly, passing the state as the first argument where one is
 * needed. The static constructor opens the interpreter first, then the own library, and looks up
 * the exports by name, so a missing library or export shows on first use of the class and not in
 * the middle of a script. After that the fields are read-only and shared by the whole process. The
 * few methods at the end only combine these pointers or open further C modules.
 */
using System.Runtime.InteropServices;

namespace Vexa.Script;

/// <summary>
/// The Lua 5.1 C API as function pointers into Debian's liblua5.1, loaded with global symbols so that
/// the C modules required by scripts (cjson, bit, mime.core) bind to the same interpreter.
/// Functions that can neither run Lua code nor step the collector skip the GC transition.
/// Never call a function here that may raise a Lua error outside a protected call. States made by
/// <c>vx_newstate</c> hold their collector and memory limit while managed code is on top, so that the
/// allocating calls here cannot run a finalizer or raise a memory error; enter Lua only through <c>vx_pcall</c>.
/// </summary>
public static unsafe class LuaApi
{
    /// <summary>
    /// Pseudo-indices are accepted where a stack index is, but name no stack slot. They must equal
    /// the values in the 5.1 headers, because native code has them compiled in.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    /// <summary>
    /// Table of globals of the running thread. Upvalue indices count down from this number, see
    /// UpvalueIndex.
    /// </summary>
    public const int LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// As the result count of a protected call, keeps however many values the function returned;
    /// compare lua_gettop before and after to learn the number.
    /// </summary>
    public const int LUA_MULTRET = -1;

    /// <summary>
    /// Reported for an index above the top of the stack, such as an argument that was not passed.
    /// It lies below LUA_TNIL, which lua_isnoneornil relies on.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    /// <summary>
    /// A bare pointer value: Lua neither owns nor frees what it points to, unlike the collected
    /// block behind LUA_TUSERDATA.
    /// </summary>
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    /// <summary>
    /// Status codes of loading and protected calls. Zero is success; the error codes from
    /// LUA_ERRRUN up leave one error value on the stack, which the caller has to pop.
    /// </summary>
    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    /// <summary>
    /// The message handler itself failed while handling another error.
    /// </summary>
    public const int LUA_ERRERR = 5;

    /// <summary>
    /// Selectors for the second argument of lua_gc. Memory in use comes in two parts, whole
    /// kilobytes from LUA_GCCOUNT and the remaining bytes from LUA_GCCOUNTB: 300 and 512 mean 300 *
    /// 1024 + 512 = 307712 bytes.
    /// </summary>
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;

    /// <summary>
    /// Never handed out by luaL_ref, so it can mark a reference as unset. luaL_unref ignores
    /// negative references, so releasing this or LUA_REFNIL does nothing.
    /// </summary>
    public const int LUA_NOREF = -2;
    /// <summary>
    /// What luaL_ref returns for nil, storing nothing.
    /// </summary>
    public const int LUA_REFNIL = -1;

    /// <summary>Return value of a managed Lua function: raise the message on top, prefixed with the position.</summary>
    public const int RaiseError = -1;

    /// <summary>Return value of a managed Lua function: raise the value on top as it is.</summary>
    public const int RethrowError = -2;

    /// <summary>
    /// Index of the i-th upvalue of the running C closure, counted from 1: UpvalueIndex(1) is
    /// -10002 - 1 = -10003. Zero would give the globals table instead.
    /// </summary>
    public static int UpvalueIndex(int i) => LUA_GLOBALSINDEX - i;

    const string LuaLibrary = "liblua5.1.so.0";
    const string NativeLibraryName = "libvexalua.so";
    /// <summary>
    /// Flag values of Linux's dlopen. RTLD_NOW resolves undefined symbols during loading, so a
    /// library that lacks one fails there and not at a later call.
    /// </summary>
    const int RTLD_NOW = 0x2;
    const int RTLD_GLOBAL = 0x100;

    /// <summary>
    /// Called directly because NativeLibrary.Load has no option for global symbol scope, which the
    /// interpreter needs here.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "dlopen")]
    static extern IntPtr dlopen(string file, int mode);

    /// <summary>
    /// Returns a raw pointer since the text belongs to libc; a string return type would make the
    /// marshaller free it. Reading it clears the error, so call it once, right after the failed
    /// dlopen.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "dlerror")]
    static extern IntPtr dlerror();

    /// <summary>Handle of liblua5.1 (dlopen, global scope).</summary>
    public static readonly IntPtr LuaHandle;

    /// <summary>Handle of the script layer's own native library.</summary>
    public static readonly IntPtr NativeHandle;

    // state
    public static readonly delegate* unmanaged[Cdecl]<IntPtr> luaL_newstate;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> lua_close;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> luaL_openlibs;
    /// <summary>
    /// Takes a selector and its argument. A collection can run finalizers, and those may call back
    /// into managed code, hence the ordinary transition.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int> lua_gc;

    // stack
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> lua_gettop;
    /// <summary>
    /// Drops values above the new top or fills up with nil. A negative index counts from the top:
    /// -3 removes two values, which is how lua_pop(L, 2) works.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_settop;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushvalue;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_remove;
    /// <summary>
    /// Moves the top value down to the index and shifts the others up; lua_remove does the opposite
    /// shift. Neither accepts a pseudo-index.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_insert;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_replace;
    /// <summary>
    /// Makes room for that many more values and returns 0 if it cannot. Pushes do not grow the
    /// stack themselves, so loops that push a variable number of values need this first.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_checkstack;

    // access
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_type;
    /// <summary>
    /// Also true for a string that reads as a number, such as "10", just as lua_isstring is true
    /// for numbers. Use lua_type to tell the two apart.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_isnumber;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_isstring;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> lua_rawequal;
    /// <summary>
    /// Gives 0 for a value that cannot be converted, which looks the same as a real 0; test the
    /// type first where that matters.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double> lua_tonumber;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long> lua_tointeger;
    /// <summary>
    /// Only nil, false and a missing value give 0; the number 0 and the empty string count as true.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_toboolean;
    /// <summary>Converts numbers in place to strings, which allocates: not free of the collector.</summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*> lua_tolstring;
    /// <summary>
    /// Bytes of a string, length of a table without metamethods, or block size of a userdata. A
    /// number is turned into a string in place.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint> lua_objlen;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_touserdata;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_tothread;
    /// <summary>
    /// An address for comparing identity or for debug output; it cannot be turned back into a
    /// value.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_topointer;

    // push
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> lua_pushnil;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void> lua_pushnumber;
    /// <summary>
    /// Lua 5.1 numbers are doubles, so integers beyond 2^53 lose precision: 9007199254740993
    /// arrives as 9007199254740992.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, void> lua_pushinteger;
    /// <summary>
    /// Copies the bytes into Lua, so the buffer may be reused after the call. The explicit length
    /// lets the text contain zero bytes.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void> lua_pushlstring;
    /// <summary>
    /// Pops the given number of upvalues into the new closure, which then reads them through
    /// UpvalueIndex.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void> lua_pushcclosure;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushboolean;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void> lua_pushlightuserdata;

    // get
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> lua_gettable;
    /// <summary>
    /// The key must be zero-terminated. Like lua_gettable it may run an __index metamethod, thus
    /// Lua code and errors; the raw variants below do not.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void> lua_getfield;
    /// <summary>
    /// Replaces the key on top with its value, while lua_rawgeti takes the key as an argument and
    /// just pushes.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_rawget;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> lua_rawgeti;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> lua_createtable;
    /// <summary>
    /// Returns the address of a block that Lua owns; it stays valid only while the userdata is
    /// reachable from Lua.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr> lua_newuserdata;
    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a nonzero result.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_getmetatable;

    // set
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> lua_settable;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void> lua_setfield;
    /// <summary>
    /// Pops key and value. A nil or NaN key raises an error; lua_rawseti, with its integer key,
    /// pops just the value.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_rawset;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> lua_rawseti;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_setmetatable;
    /// <summary>
    /// Pops the environment table in either case, and returns 0 if the target is not a function,
    /// userdata or thread.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_setfenv;

    // calls
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> lua_pcall;
    /// <summary>
    /// Compiles without running: pushes the chunk as a function, or the error message with a
    /// nonzero status. The last argument is the zero-terminated chunk name used in messages.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int> luaL_loadbuffer;
    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 with nothing pushed. Start with
    /// nil and pop only the value between steps. Do not call lua_tolstring on a numeric key,
    /// because the in-place conversion confuses the traversal.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_next;
    /// <summary>
    /// Pops the top value, stores it in the table at the index and returns its integer key. The
    /// value stays alive until luaL_unref is called with the same table and key.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> luaL_ref;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> luaL_unref;

    // ours (script/native)
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void> vx_pushmanaged;
    /// <summary>A state with the standard libraries whose collector and memory limit run only while Lua code runs.</summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr> vx_newstate;
    /// <summary>The host's way into Lua: lua_pcall with the collector released and the outermost call timed.</summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> vx_pcall;
    /// <summary>A full collection in protected mode: status, with the message on the stack when a finalizer failed.</summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> vx_collect;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> vx_close;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> vx_restrict;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, int, void> vx_setlimits;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> vx_taketimedout;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> vx_direct_gc;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr> vx_gcqueue_new;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> vx_gcqueue_free;
    /// <summary>
    /// The runtime does not pin raw pointers, so the int buffer must be stack, native or pinned
    /// memory during the call. The same holds for the float buffers of vx_pushvalue and vx_tovalue.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int*, int, int> vx_gcqueue_drain;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> vx_gcqueue_count;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> vx_tohandle;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long> vx_tohandlegen;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> vx_newhandle;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, void> vx_setupclass;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> vx_flatten;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<int> vx_rawmethods;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, float*, int, void> vx_pushvalue;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, float*, float, int> vx_tovalue;
    public static readonly IntPtr TracebackFunction;
    public static readonly IntPtr CreateCfgUdFunction;
    public static readonly IntPtr OpenStructFunction;

    /// <summary>
    /// Runs once per process. An exception here surfaces as TypeInitializationException with the
    /// cause inside, and the runtime repeats it on later uses without trying again.
    /// </summary>
    static LuaApi()
    {
        // Must come before the own library and the C modules: with global scope, their undefined
        // Lua symbols resolve to this copy of the interpreter.
        LuaHandle = dlopen(LuaLibrary, RTLD_NOW | RTLD_GLOBAL);
        if (LuaHandle == IntPtr.Zero)
            throw new DllNotFoundException($"{LuaLibrary}: {Marshal.PtrToStringUTF8(dlerror())} (install liblua5.1-0)");
        string own = Path.Combine(AppContext.BaseDirectory, NativeLibraryName);
        // Prefers the copy beside the application; otherwise the bare name leaves the search to
        // the system loader. Without RTLD_GLOBAL its symbols stay out of the global scope.
        NativeHandle = dlopen(File.Exists(own) ? own : NativeLibraryName, RTLD_NOW);
        if (NativeHandle == IntPtr.Zero)
            throw new DllNotFoundException($"{NativeLibraryName}: {Marshal.PtrToStringUTF8(dlerror())}");

        // Nothing checks these signatures against the C declarations: a wrong parameter or return
        // type loads fine and corrupts the call later. Change the field and its cast together,
        // following the C header.
        luaL_newstate = (delegate* unmanaged[Cdecl]<IntPtr>)Lua("luaL_newstate");
        lua_close = (delegate* unmanaged[Cdecl]<IntPtr, void>)Lua("lua_close");
        luaL_openlibs = (delegate* unmanaged[Cdecl]<IntPtr, void>)Lua("luaL_openlibs");
        lua_gc = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)Lua("lua_gc");

        // A suppressed transition keeps the thread in managed mode during the call, which blocks
        // the garbage collector meanwhile. Add it only to functions that are short, do not block
        // and never call back into managed code.
        lua_gettop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)Lua("lua_gettop");
        lua_settop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_settop");
        lua_pushvalue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_pushvalue");
        lua_remove = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_remove");
        lua_insert = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_insert");
        lua_replace = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_replace");
        lua_checkstack = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_checkstack");

        lua_type = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_type");
        lua_isnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_isnumber");
        lua_isstring = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_isstring");
        lua_rawequal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)Lua("lua_rawequal");
        lua_tonumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double>)Lua("lua_tonumber");
        lua_tointeger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long>)Lua("lua_tointeger");
        lua_toboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_toboolean");
        // The returned bytes belong to Lua and last only while the string value stays on the stack
        // or is otherwise reachable; copy them before popping. Null means the value was neither
        // string nor number.
        lua_tolstring = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*>)Lua("lua_tolstring");
        lua_objlen = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint>)Lua("lua_objlen");
        lua_touserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Lua("lua_touserdata");
        lua_tothread = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Lua("lua_tothread");
        lua_topointer = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Lua("lua_topointer");

        lua_pushnil = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)Lua("lua_pushnil");
        lua_pushnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)Lua("lua_pushnumber");
        lua_pushinteger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, void>)Lua("lua_pushinteger");
        lua_pushlstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void>)Lua("lua_pushlstring");
        lua_pushcclosure = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)Lua("lua_pushcclosure");
        lua_pushboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_pushboolean");
        lua_pushlightuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void>)Lua("lua_pushlightuserdata");

        lua_gettable = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Lua("lua_gettable");
        lua_getfield = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void>)Lua("lua_getfield");
        lua_rawget = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_rawget");
        lua_rawgeti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)Lua("lua_rawgeti");
        lua_createtable = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Lua("lua_createtable");
        lua_newuserdata = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr>)Lua("lua_newuserdata");
        lua_getmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_getmetatable");

        lua_settable = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Lua("lua_settable");
        lua_setfield = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void>)Lua("lua_setfield");
        lua_rawset = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Lua("lua_rawset");
        lua_rawseti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)Lua("lua_rawseti");
        lua_setmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_setmetatable");
        lua_setfenv = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_setfenv");

        // Pops the function and its arguments. The last argument is the stack index of a message
        // handler, or 0 for none.
        lua_pcall = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)Lua("lua_pcall");
        luaL_loadbuffer = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int>)Lua("luaL_loadbuffer");
        lua_next = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("lua_next");
        luaL_ref = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Lua("luaL_ref");
        luaL_unref = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)Lua("luaL_unref");

        vx_pushmanaged = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void>)Own("vx_pushmanaged");
        vx_newstate = (delegate* unmanaged[Cdecl]<IntPtr>)Own("vx_newstate");
        vx_pcall = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)Own("vx_pcall");
        vx_collect = (delegate* unmanaged[Cdecl]<IntPtr, int>)Own("vx_collect");
        vx_close = (delegate* unmanaged[Cdecl]<IntPtr, void>)Own("vx_close");
        vx_restrict = (delegate* unmanaged[Cdecl]<IntPtr, void>)Own("vx_restrict");
        vx_setlimits = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, int, void>)Own("vx_setlimits");
        vx_taketimedout = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)Own("vx_taketimedout");
        vx_direct_gc = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)Own("vx_direct_gc");
        vx_gcqueue_new = (delegate* unmanaged[Cdecl]<IntPtr>)Own("vx_gcqueue_new");
        vx_gcqueue_free = (delegate* unmanaged[Cdecl]<IntPtr, void>)Own("vx_gcqueue_free");
        vx_gcqueue_drain = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int*, int, int>)Own("vx_gcqueue_drain");
        vx_gcqueue_count = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)Own("vx_gcqueue_count");
        vx_tohandle = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Own("vx_tohandle");
        vx_tohandlegen = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long>)Own("vx_tohandlegen");
        vx_newhandle = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Own("vx_newhandle");
        vx_setupclass = (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, void>)Own("vx_setupclass");
        vx_flatten = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Own("vx_flatten");
        vx_rawmethods = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int>)Own("vx_rawmethods");
        vx_pushvalue = (delegate* unmanaged[Cdecl]<IntPtr, int, int, float*, int, void>)Own("vx_pushvalue");
        vx_tovalue = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, float*, float, int>)Own("vx_tovalue");
        // This export and the next are getters: they are called once here, and the function
        // pointer they return is kept.
        TracebackFunction = ((delegate* unmanaged[Cdecl]<IntPtr>)Own("vx_traceback_fn"))();
        CreateCfgUdFunction = ((delegate* unmanaged[Cdecl]<IntPtr>)Own("vx_create_cfg_ud_fn"))();
        // Here the export's own address is kept and nothing is called, so the opener runs only
        // once Lua calls it.
        OpenStructFunction = Own("luaopen_struct");
    }

    /// <summary>
    /// Throws EntryPointNotFoundException when the export is missing. Needs LuaHandle to be set, as
    /// Own needs NativeHandle, so the lookups follow the two loads.
    /// </summary>
    static IntPtr Lua(string name) => NativeLibrary.GetExport(LuaHandle, name);

    static IntPtr Own(string name) => NativeLibrary.GetExport(NativeHandle, name);

    /// <summary>Loads a C module of the interpreter (a file on package.cpath) and returns its opener.</summary>
    public static IntPtr LoadModuleOpener(string path, string opener)
    {
        // The handle is never closed, so the returned opener stays valid for the life of the
        // process. Loading the same file again yields the same library.
        IntPtr handle = dlopen(path, RTLD_NOW);
        if (handle == IntPtr.Zero)
            throw new DllNotFoundException($"{path}: {Marshal.PtrToStringUTF8(dlerror())}");
        // By Lua's convention the opener for mime.core is named luaopen_mime_core. It is only
        // looked up here; the caller has to push and call it.
        return NativeLibrary.GetExport(handle, opener);
    }

    // Small conveniences used by the binding code.

    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>
    /// The zeros are size hints for the array and hash parts; the table still grows as needed.
    /// </summary>
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

    /// <summary>
    /// False for a missing argument, whose type is LUA_TNONE; use lua_isnoneornil to treat both
    /// alike.
    /// </summary>
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;

    /// <summary>
    /// One comparison covers both cases, since LUA_TNONE is -1, LUA_TNIL is 0 and the real value
    /// types start at 1.
    /// </summary>
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;

    /// <summary>
    /// A closure without upvalues. The pointer must be a cdecl function that takes the state and
    /// returns its number of results.
    /// </summary>
    public static void lua_pushcfunction(IntPtr L, IntPtr fn) => lua_pushcclosure(L, fn, 0);
}
