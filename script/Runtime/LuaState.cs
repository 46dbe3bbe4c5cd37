using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

namespace Vexa.Script;

/// <summary>
/// One Lua 5.1 interpreter with the binding layer on it: host objects as userdata, class tables of the
/// bound types, references to Lua values, the chunk source and the per-frame release of dropped references.
/// Used on one thread only (the main thread); references dropped on other threads (finalizers) are queued.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    const int MaxGcDrain = 1024;
    const int MaxCollectAttempts = 8;

    static LuaState? lastState;

    readonly GCHandle selfHandle;
    readonly IntPtr gcQueue;
    readonly ConcurrentQueue<int> releaseQueue = new();
    readonly Dictionary<Type, int> classRefs = new();
    readonly Dictionary<Type, int> resolvedClassRefs = new();
    readonly Dictionary<object, int> objectHandles = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Type, Func<LuaFunction, LuaTable?, Delegate>> delegateFactories = new();
    readonly Dictionary<DelegateKey, WeakReference<Delegate>> internedDelegates = new();
    int pruneDelegatesAt = 256;
    readonly int threadId;
    readonly int weakRef;
    readonly int tracebackRef;
    readonly int objectClassRef;
    readonly LuaFileChunkSource fileSource = new();
    object?[] objects = new object?[256];
    // Bumped each time a slot is freed: a userdata of an earlier generation is a stale reference.
    int[] generations = new int[256];
    int[] freeHandles = new int[64];
    int freeCount;
    int nextHandle = 1;
    bool disposed;
    bool closePending;
    int callDepth;
    TimeSpan callTimeLimit = DefaultCallTimeLimit;
    long memoryLimit;
    Exception? pendingException;

    /// <summary>Creates the interpreter, opens the base libraries, registers the base types, then runs <paramref name="afterBaseRegistration"/>.</summary>
    public LuaState(Action<LuaState>? afterBaseRegistration = null)
    {
        L = vx_newstate();
        if (L == IntPtr.Zero)
            throw new OutOfMemoryException("the Lua state could not be created");
        threadId = Environment.CurrentManagedThreadId;
        selfHandle = GCHandle.Alloc(this, GCHandleType.Normal);
        Handle = GCHandle.ToIntPtr(selfHandle);
        gcQueue = vx_gcqueue_new();
        vx_restrict(L);
        ApplyLimits();

        lua_pushcfunction(L, TracebackFunction);
        tracebackRef = luaL_ref(L, LUA_REGISTRYINDEX);

        lua_newtable(L);
        lua_createtable(L, 0, 1);
        PushAscii(L, "__mode");
        PushAscii(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        weakRef = luaL_ref(L, LUA_REGISTRYINDEX);

        InstallLoader();
        objectClassRef = RegisterObjectType();
        RegisterEngineBaseType();
        afterBaseRegistration?.Invoke(this);
        lua_settop(L, 0);
    }

    /// <summary>The main thread of the interpreter (lua_State*).</summary>
    public IntPtr L { get; private set; }

    /// <summary>Default of <see cref="CallTimeLimit"/>.</summary>
    public static readonly TimeSpan DefaultCallTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long one call from the host into Lua (with every call nested in it) may run before it is stopped with a
    /// Lua error naming where it was; zero or less: no limit.
    /// </summary>
    public TimeSpan CallTimeLimit
    {
        get => callTimeLimit;
        set
        {
            ThrowIfDisposed();
            callTimeLimit = value;
            ApplyLimits();
        }
    }

    /// <summary>Bytes the scripts may hold; past it an allocation made by Lua code raises a memory error. 0: no limit.</summary>
    public long MemoryLimit
    {
        get => memoryLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfDisposed();
            memoryLimit = value;
            ApplyLimits();
        }
    }

    void ApplyLimits()
    {
        double ms = Math.Min(callTimeLimit.TotalMilliseconds, int.MaxValue);
        vx_setlimits(L, memoryLimit, ms <= 0 ? 0 : Math.Max(1, (int)ms));
    }

    /// <summary>Whether the collector is held through Lua's own pacing (the fast path) rather than stopped and restarted.</summary>
    public bool DirectCollectorHold => vx_direct_gc(L) != 0;

    /// <summary>
    /// Whether instances find their methods in a table the VM reads raw (the layout of Lua's call frames checked out
    /// on this build), rather than through a lookup function.
    /// </summary>
    public static bool RawMethodTables => vx_rawmethods() != 0;

    /// <summary>True while a call from the host into Lua runs (a close waits for it to end).</summary>
    public bool InCall => callDepth > 0;

    /// <summary>Opaque handle passed to managed Lua functions as their second argument.</summary>
    public IntPtr Handle { get; }

    public bool IsDisposed => disposed;

    /// <summary>True once <see cref="Start"/> ran.</summary>
    public bool Started { get; private set; }

    /// <summary>Where chunks are read; the file source over <see cref="SearchPaths"/> when null.</summary>
    public ILuaChunkSource? ChunkSource { get; set; }

    /// <summary>The default chunk source (folders searched when no other source is set, or by it as fallback).</summary>
    public LuaFileChunkSource FileSource => fileSource;

    /// <summary>Host objects currently referenced from Lua.</summary>
    public int ObjectCount => objectHandles.Count + CountBoxed();

    /// <summary>Lua memory in use, in bytes.</summary>
    public long MemoryBytes
    {
        get
        {
            ThrowIfDisposed();
            return lua_gc(L, LUA_GCCOUNT, 0) * 1024L + lua_gc(L, LUA_GCCOUNTB, 0);
        }
    }

    /// <summary>Finds the state behind the handle a managed Lua function receives.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState FromHandle(IntPtr handle)
    {
        var s = lastState;
        if (s != null && s.Handle == handle)
            return s;
        return FromHandleSlow(handle);
    }

    static LuaState FromHandleSlow(IntPtr handle)
    {
        var s = (LuaState)GCHandle.FromIntPtr(handle).Target!;
        lastState = s;
        return s;
    }

    /// <summary>Runs the binding layer's own start-up chunk (beats, value types); once.</summary>
    public void Start()
    {
        ThrowIfDisposed();
        if (Started)
            return;
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("vexa.base.lua")
            ?? throw new InvalidOperationException("the binding layer's start-up chunk is missing");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
        if (LoadBuffer(L, bytes, "@vexa/base.lua") != LUA_OK)
            ThrowTop(top);
        PushFunction(&LogErrorFromLua);
        if (ProtectedCall(1, 0, top + 1) != LUA_OK)
            ThrowTop(top);
        EndCall(top);
        CacheValueMetatables();
        Started = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int LogErrorFromLua(IntPtr L, IntPtr st)
    {
        try
        {
            Log.Error(ToStringRaw(L, 1) ?? "(no message)");
            return 0;
        }
        catch (Exception e)
        {
            return RaiseException(L, st, e);
        }
    }

    // ---- running code ------------------------------------------------------

    /// <summary>Compiles and runs a chunk of text; throws <see cref="LuaException"/> on a Lua error.</summary>
    public void DoString(string code, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(code);
        DoBuffer(Encoding.UTF8.GetBytes(code), chunkName);
    }

    /// <summary>Compiles and runs a chunk; returns nothing.</summary>
    public void DoBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ThrowIfDisposed();
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
        if (LoadBuffer(L, chunk, chunkName) != LUA_OK)
            ThrowTop(top);
        if (ProtectedCall(0, 0, top + 1) != LUA_OK)
            ThrowTop(top);
        EndCall(top);
    }

    // Every call from the host into Lua goes through here: a close asked for meanwhile waits for the outermost to end.
    int ProtectedCall(int argCount, int resultCount, int handler)
    {
        callDepth++;
        int status = vx_pcall(L, argCount, resultCount, handler);
        callDepth--;
        return status;
    }

    /// <summary>Reads <paramref name="fileName"/> through the chunk source and runs it.</summary>
    public void DoFile(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ThrowIfDisposed();
        var source = ChunkSource ?? fileSource;
        if (!source.TryReadChunk(fileName, out var chunk))
            throw new LuaException($"cannot open {fileName}");
        try
        {
            using var pin = chunk.Pin();
            DoBuffer(new ReadOnlySpan<byte>(pin.Pointer, chunk.Length), "@" + fileName);
        }
        finally
        {
            source.UnloadTextAssets();
        }
    }

    /// <summary>Runs require(<paramref name="module"/>) and returns nothing.</summary>
    public void Require(string module)
    {
        ArgumentException.ThrowIfNullOrEmpty(module);
        DoString("require(\"" + module.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\")", module);
    }

    ILuaChunkSource Source => ChunkSource ?? fileSource;

    /// <summary>The global function <paramref name="name"/> (dotted paths allowed), or null (logged) when there is none.</summary>
    public LuaFunction? GetFunction(string name, bool logMissing = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        int top = lua_gettop(L);
        PushPath(L, name);
        LuaFunction? f = lua_type(L, -1) == LUA_TFUNCTION ? new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX)) : null;
        lua_settop(L, top);
        if (f == null && logMissing)
            Log.Warning($"[LuaState] Lua function {name} not exists");
        return f;
    }

    /// <summary>The global table <paramref name="name"/> (dotted paths allowed), or null.</summary>
    public LuaTable? GetTable(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        int top = lua_gettop(L);
        PushPath(L, name);
        LuaTable? t = lua_type(L, -1) == LUA_TTABLE ? new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX)) : null;
        lua_settop(L, top);
        return t;
    }

    /// <summary>Reads a global (raw, dotted paths allowed) as a host value.</summary>
    public object? GetGlobal(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        int top = lua_gettop(L);
        PushPath(L, name);
        object? v = ToAny(L, -1);
        lua_settop(L, top);
        return v;
    }

    /// <summary>Sets a global (raw) to a host value.</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfDisposed();
        PushString(L, name);
        PushAny(L, value);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    /// <summary>Pushes the value at a dotted path of raw lookups from the globals (nil when a step is missing).</summary>
    public static void PushPath(IntPtr L, string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            string part = dot < 0 ? path[start..] : path[start..dot];
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_pushnil(L);
                return;
            }
            PushString(L, part);
            lua_rawget(L, -2);
            lua_remove(L, -2);
            if (dot < 0)
                return;
            start = dot + 1;
        }
    }

    // ---- protected calls from the host -------------------------------------

    /// <summary>Pushes the error handler and the referenced function; returns the stack top to restore.</summary>
    public int BeginCall(int functionRef)
    {
        ThrowIfDisposed();
        // Room for the handler, the function and the arguments a host call pushes.
        if (lua_checkstack(L, 24) == 0)
            throw new InvalidOperationException("Lua stack overflow");
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, functionRef);
        return top;
    }

    /// <summary>Calls the function pushed by <see cref="BeginCall"/> with the arguments pushed since; results stay on the stack.</summary>
    public void Call(int top, int argCount, int resultCount)
    {
        if (ProtectedCall(argCount, resultCount, top + 1) != LUA_OK)
            ThrowTop(top);
    }

    /// <summary>Restores the stack after a call; the state closes here when it was disposed during the call.</summary>
    public void EndCall(int top)
    {
        lua_settop(L, top);
        if (closePending && callDepth == 0)
            Close();
    }

    /// <summary>Index of the first result of a call begun at <paramref name="top"/>.</summary>
    public static int ResultIndex(int top) => top + 2;

    [MethodImpl(MethodImplOptions.NoInlining)]
    void ThrowTop(int top)
    {
        string message = ToStringRaw(L, -1) ?? "(error object is not a string)";
        var inner = pendingException;
        pendingException = null;
        if (callDepth == 0 && vx_taketimedout(L) != 0)
            Log.Error("[LuaState] " + FirstLine(message));
        EndCall(top);
        throw new LuaException(message, inner);
    }

    static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n');
        return nl < 0 ? message : message[..nl];
    }

    /// <summary>Compiles a chunk and leaves the function (or the error message) on the stack.</summary>
    public static int LoadBuffer(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        int max = Encoding.UTF8.GetMaxByteCount(chunkName.Length) + 1;
        byte[]? rented = null;
        Span<byte> name = max <= 512 ? stackalloc byte[max] : (rented = new byte[max]);
        int n = Encoding.UTF8.GetBytes(chunkName, name);
        name[n] = 0;
        fixed (byte* pName = name)
        fixed (byte* pChunk = chunk)
        {
            byte dummy = 0;
            return luaL_loadbuffer(L, pChunk == null ? &dummy : pChunk, (nuint)chunk.Length, pName);
        }
    }

    // ---- errors raised into Lua --------------------------------------------

    /// <summary>
    /// Turns a host exception inside a managed Lua function into the Lua error its caller raises
    /// (the return value of the managed function).
    /// </summary>
    public static int RaiseException(IntPtr L, IntPtr state, Exception e)
    {
        try
        {
            if (e is LuaException le)
            {
                PushString(L, le.LuaMessage);
                return RethrowError;
            }
            var s = FromHandle(state);
            s.pendingException = e;
            PushString(L, e.Message);
            return RaiseError;
        }
        catch
        {
            PushAscii(L, "host error");
            return RaiseError;
        }
    }

    /// <summary>Raises a Lua error with <paramref name="message"/> (return value of the managed function).</summary>
    public static int RaiseMessage(IntPtr L, string message)
    {
        PushString(L, message);
        return RaiseError;
    }

    // ---- references ---------------------------------------------------------

    /// <summary>References the value at <paramref name="idx"/> in the registry.</summary>
    public int Ref(int idx)
    {
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Releases a reference now when on the state's thread, else queues it for <see cref="Collect"/>.</summary>
    public void Unref(int reference)
    {
        if (reference <= 0)
            return;
        if (disposed)
            return;
        if (Environment.CurrentManagedThreadId == threadId)
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
        else
            releaseQueue.Enqueue(reference);
    }

    /// <summary>Queues a reference whose host wrapper was dropped (any thread).</summary>
    internal void QueueRelease(int reference)
    {
        if (reference > 0 && !disposed)
            releaseQueue.Enqueue(reference);
    }

    /// <summary>References waiting for <see cref="Collect"/>.</summary>
    public int PendingReleaseCount => releaseQueue.Count;

    /// <summary>
    /// The per-frame release step: drops the references of Lua values whose host wrappers were dropped,
    /// and the host objects whose userdata Lua collected.
    /// </summary>
    public void Collect()
    {
        if (disposed)
            return;
        CheckThread();
        while (releaseQueue.TryDequeue(out int r))
            luaL_unref(L, LUA_REGISTRYINDEX, r);
        int* buffer = stackalloc int[MaxGcDrain];
        int n;
        while ((n = vx_gcqueue_drain(gcQueue, buffer, MaxGcDrain)) > 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, weakRef);
            for (int i = 0; i < n; i++)
            {
                int h = buffer[i];
                lua_rawgeti(L, -1, h);
                bool alive = lua_type(L, -1) != LUA_TNIL;
                lua_pop(L, 1);
                if (!alive)
                    FreeHandle(h);
            }
            lua_pop(L, 1);
        }
    }

    /// <summary>Height of the main thread's stack.</summary>
    public int StackTop
    {
        get
        {
            ThrowIfDisposed();
            return lua_gettop(L);
        }
        set
        {
            ThrowIfDisposed();
            lua_settop(L, value);
        }
    }

    /// <summary>Runs a full Lua collection only (finalized host objects wait for <see cref="Collect"/>).</summary>
    public void LuaCollectGarbage()
    {
        ThrowIfDisposed();
        // A failing finalizer of a script stops the collection; it is begun again a few times, then left to the next.
        for (int attempt = 0; attempt < MaxCollectAttempts && vx_collect(L) != LUA_OK; attempt++)
        {
            Log.Error("[LuaState] a finalizer failed: " + (ToStringRaw(L, -1) ?? "(error object is not a string)"));
            lua_pop(L, 1);
        }
    }

    /// <summary>Runs a full Lua collection, then <see cref="Collect"/>.</summary>
    public void FullCollect()
    {
        LuaCollectGarbage();
        Collect();
    }

    // ---- host objects -------------------------------------------------------

    /// <summary>Pushes a host object as userdata of its class (the same userdata while Lua holds it); nil for null.</summary>
    public void PushObject(IntPtr L, object? o)
    {
        if (o == null)
        {
            lua_pushnil(L);
            return;
        }
        bool boxed = o.GetType().IsValueType;
        if (!boxed && objectHandles.TryGetValue(o, out int h))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, weakRef);
            lua_rawgeti(L, -1, h);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 2);
        }
        else
        {
            h = AllocHandle(o);
            if (!boxed)
                objectHandles[o] = h;
        }
        vx_newhandle(L, h, generations[h]);
        lua_rawgeti(L, LUA_REGISTRYINDEX, ClassRefOf(o.GetType()));
        lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, weakRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, h);
        lua_pop(L, 1);
    }

    /// <summary>The host object of the userdata at <paramref name="idx"/>, or null when it is no host object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ToObject(IntPtr L, int idx)
    {
        long packed = LuaStack.HandleAt(L, idx);
        int h = (int)packed;
        var table = objects;
        var gens = generations;
        if ((uint)h < (uint)table.Length && (uint)h < (uint)gens.Length && gens[h] == (int)(packed >> 32))
            return table[h];
        return null;
    }

    /// <summary>Whether the value at <paramref name="idx"/> is a host-object userdata whose object this state let go (a stale reference).</summary>
    public bool IsStaleObject(IntPtr L, int idx)
    {
        long packed = LuaStack.HandleAt(L, idx);
        if (packed < 0)
            return false;
        int h = (int)packed;
        return (uint)h >= (uint)objects.Length || generations[h] != (int)(packed >> 32) || objects[h] == null;
    }

    int AllocHandle(object o)
    {
        int h;
        if (freeCount > 0)
            h = freeHandles[--freeCount];
        else
        {
            h = nextHandle++;
            if (h >= objects.Length)
            {
                Array.Resize(ref objects, objects.Length * 2);
                Array.Resize(ref generations, objects.Length);
            }
        }
        objects[h] = o;
        return h;
    }

    void FreeHandle(int h)
    {
        if ((uint)h >= (uint)objects.Length)
            return;
        var o = objects[h];
        if (o == null)
            return;
        if (!o.GetType().IsValueType)
            objectHandles.Remove(o);
        objects[h] = null;
        generations[h]++;
        if (freeCount == freeHandles.Length)
            Array.Resize(ref freeHandles, freeHandles.Length * 2);
        freeHandles[freeCount++] = h;
    }

    int CountBoxed()
    {
        int n = 0;
        for (int i = 1; i < nextHandle; i++)
        {
            var o = objects[i];
            if (o != null && o.GetType().IsValueType)
                n++;
        }
        return n;
    }

    /// <summary>Whether <paramref name="type"/> has a class table of its own in this state.</summary>
    public bool IsRegistered(Type type) => classRefs.ContainsKey(type);

    internal int ClassRefOf(Type type)
    {
        if (resolvedClassRefs.TryGetValue(type, out int r))
            return r;
        r = objectClassRef;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (classRefs.TryGetValue(t, out int found))
            {
                r = found;
                break;
            }
        }
        resolvedClassRefs[type] = r;
        return r;
    }

    internal bool TryGetClassRef(Type type, out int reference) => classRefs.TryGetValue(type, out reference);

    internal void SetClassRef(Type type, int reference)
    {
        classRefs[type] = reference;
        resolvedClassRefs.Clear();
    }

    internal IntPtr GcQueue => gcQueue;

    // ---- delegates ----------------------------------------------------------

    /// <summary>Registers how Lua functions become delegates of <paramref name="type"/> (written by the generator).</summary>
    public void RegisterDelegateFactory(Type type, Func<LuaFunction, LuaTable?, Delegate> factory)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(factory);
        delegateFactories[type] = factory;
    }

    /// <summary>A delegate of type <typeparamref name="T"/> calling <paramref name="function"/> (with <paramref name="self"/> first when given).</summary>
    public T CreateDelegate<T>(LuaFunction function, LuaTable? self = null) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(function);
        if (!delegateFactories.TryGetValue(typeof(T), out var factory))
            throw new InvalidOperationException($"no delegate adapter for {typeof(T)}");
        return (T)factory(function, self);
    }

    readonly record struct DelegateKey(Type Type, IntPtr Function, IntPtr Self);

    /// <summary>
    /// The delegate of type <typeparamref name="T"/> for the Lua function at <paramref name="fnIdx"/> (with the self
    /// table at <paramref name="selfIdx"/> when it is above 0). While the host holds that delegate, the same function
    /// (and self) gives the same delegate, so that a host list or event can remove what it was given. A delegate the
    /// host dropped is collected and its Lua function released.
    /// </summary>
    public T InternDelegate<T>(IntPtr L, int fnIdx, int selfIdx, Func<LuaFunction, LuaTable?, T> create) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(create);
        var key = KeyOf<T>(L, fnIdx, selfIdx);
        if (internedDelegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
            return (T)existing;
        var fn = new LuaFunction(this, Ref(fnIdx));
        var self = selfIdx > 0 && lua_type(L, selfIdx) == LUA_TTABLE ? new LuaTable(this, Ref(selfIdx)) : null;
        T made = create(fn, self);
        if (weak != null)
            weak.SetTarget(made);
        else
            internedDelegates[key] = new WeakReference<Delegate>(made);
        if (internedDelegates.Count >= pruneDelegatesAt)
            PruneDelegates();
        return made;
    }

    /// <summary>The delegate <see cref="InternDelegate"/> gave for the same function (and self) while the host still holds it, else null.</summary>
    public T? FindDelegate<T>(IntPtr L, int fnIdx, int selfIdx) where T : Delegate
    {
        if (internedDelegates.TryGetValue(KeyOf<T>(L, fnIdx, selfIdx), out var weak) && weak.TryGetTarget(out var existing))
            return (T)existing;
        return null;
    }

    static DelegateKey KeyOf<T>(IntPtr L, int fnIdx, int selfIdx)
        => new(typeof(T), lua_topointer(L, fnIdx), selfIdx > 0 ? lua_topointer(L, selfIdx) : IntPtr.Zero);

    /// <summary>Delegates made from Lua functions that the host still holds.</summary>
    public int LiveDelegateCount
    {
        get
        {
            PruneDelegates();
            return internedDelegates.Count;
        }
    }

    void PruneDelegates()
    {
        List<DelegateKey>? dead = null;
        foreach (var pair in internedDelegates)
        {
            if (!pair.Value.TryGetTarget(out _))
                (dead ??= new List<DelegateKey>()).Add(pair.Key);
        }
        if (dead != null)
        {
            foreach (var key in dead)
                internedDelegates.Remove(key);
        }
        pruneDelegatesAt = Math.Max(256, internedDelegates.Count * 2);
    }

    // ---- life -----------------------------------------------------------------

    void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != threadId)
            throw new InvalidOperationException("a Lua state is used only on the thread that created it");
    }

    // Every host entry checks both: a state used from two threads corrupts itself beyond any error report.
    void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        CheckThread();
    }

    /// <summary>Throws when the state is disposed or used from another thread than its own.</summary>
    public void Enter() => ThrowIfDisposed();

    /// <summary>Closes the state; asked for during a call into Lua (a script destroying its own host), it closes when the outermost call ends.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (callDepth > 0)
        {
            closePending = true;
            return;
        }
        Close();
    }

    void Close()
    {
        closePending = false;
        internedDelegates.Clear();
        vx_close(L);
        L = IntPtr.Zero;
        vx_gcqueue_free(gcQueue);
        if (ReferenceEquals(lastState, this))
            lastState = null;
        selfHandle.Free();
        Array.Clear(objects);
        objectHandles.Clear();
        releaseQueue.Clear();
    }
}
