/*
 * Moves values across the border between the Lua stack and C#, working on the raw state pointer L.
 * No state is kept here beyond a table of type names; userdata lookups, references and metatables
 * come from the LuaState passed as s. Integer readers go through CheckIntegral, which refuses NaN,
 * and from there through CheckNumber, which tries a direct stack read before the Lua API. Readers
 * that fail throw an exception built by one of the error helpers, which only return it. Overload
 * tests belong before the reads: reading a number as text turns its stack slot into a string,
 * after which IsNumber answers false for it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using static Vexa.Script.LuaApi;

namespace Vexa.Script;

/// <summary>
/// Conversions between Lua stack values and host values, used by the generated glue.
/// Check* read an argument or throw <see cref="LuaArgumentException"/>; Is* test it for overload selection;
/// Push* push a host value.
/// </summary>
public static unsafe class LuaMarshal
{
    /// <summary>
    /// The kind goes to vx_tovalue and vx_pushvalue along with a component count. Quaternions use
    /// the vector kind too, as they share the x, y, z, w components; only their metatable differs.
    /// </summary>
    public const int ValueKindVector = 0;
    public const int ValueKindColor = 1;

    /// <summary>
    /// Indexed by the Lua type code plus one, because LUA_TNONE is -1, so the order must follow
    /// Lua's own codes. A string has code 4 and lands on entry 5. "userdata" appears twice since
    /// light (2) and full (7) userdata are separate types.
    /// </summary>
    static readonly string[] typeNames = { "no value", "nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread" };

    public static string TypeName(IntPtr L, int idx) => typeNames[lua_type(L, idx) + 1];

    /// <summary>
    /// idx is the stack slot whose type is reported, while arg is the number shown to the script;
    /// the two can differ, for instance when self takes slot 1. The helper returns the exception
    /// and the caller throws it, and NoInlining keeps the message formatting out of the small
    /// readers.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException ArgError(IntPtr L, int idx, int arg, string function, string expected)
        => new($"bad argument #{arg} to '{function}' ({expected} expected, got {TypeName(L, idx)})");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException ArgCountError(string function, int given)
        => new($"no overload of '{function}' takes {given} argument{(given == 1 ? "" : "s")} of these types");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException SelfError(IntPtr L, string function, string type)
        => new($"bad self to '{function}' ({type} expected, got {TypeName(L, 1)}; call it with ':')");

    /// <summary>
    /// Needs the state, since only it can tell a stale userdata from a value of the wrong type; by
    /// type code both may be plain userdata.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException SelfError(LuaState s, IntPtr L, string function, string type)
        => s.IsStaleObject(L, 1) ? StaleError(function, "self") : SelfError(L, function, type);

    /// <summary>A userdata that outlived its host object's slot (kept by a script past its finalizer) names nothing.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException StaleError(string function, string what)
        => new($"bad {what} to '{function}' (a stale reference: its host object was released)");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException DestroyedError(string function, string type)
        => new($"'{function}' called on a destroyed {type}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException NaNError(int arg, string function)
        => new($"bad argument #{arg} to '{function}' (integer expected, got NaN)");

    // ---- checks for overload selection -------------------------------------

    public static bool IsNumber(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNUMBER;

    /// <summary>
    /// The type is tested first, so a numeric string such as "3" does not count here, although
    /// CheckNumber would accept it. 3.0 passes and 3.5 fails; NaN fails because it never equals
    /// itself, and the infinities pass because Floor leaves them unchanged.
    /// </summary>
    public static bool IsInteger(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER)
            return false;
        double d = lua_tonumber(L, idx);
        return d == Math.Floor(d);
    }

    public static bool IsBoolean(IntPtr L, int idx) => lua_type(L, idx) == LUA_TBOOLEAN;

    /// <summary>
    /// An absent argument has type LUA_TNONE and does not match, unlike in CheckString, which reads
    /// it as null. This keeps an overload with fewer parameters distinct from one given an explicit
    /// nil. The other tests that allow nil follow the same rule.
    /// </summary>
    public static bool IsStringOrNil(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        return t == LUA_TSTRING || t == LUA_TNIL;
    }

    public static bool IsString(IntPtr L, int idx) => lua_type(L, idx) == LUA_TSTRING;

    public static bool IsTable(IntPtr L, int idx) => lua_type(L, idx) == LUA_TTABLE;

    public static bool IsTableOrNil(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        return t == LUA_TTABLE || t == LUA_TNIL;
    }

    public static bool IsFunctionOrNil(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        return t == LUA_TFUNCTION || t == LUA_TNIL;
    }

    /// <summary>
    /// Nil matches whatever T is, since it reads as a null reference; two overloads that differ
    /// only in class type therefore both accept it, and the order of the tests decides.
    /// </summary>
    public static bool IsObject<T>(LuaState s, IntPtr L, int idx) where T : class
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNIL)
            return true;
        return t == LUA_TUSERDATA && s.ToObject(L, idx) is T;
    }

    /// <summary>
    /// Nil is no match here, because a struct parameter has no null to receive.
    /// </summary>
    public static bool IsStruct<T>(LuaState s, IntPtr L, int idx) where T : struct
        => lua_type(L, idx) == LUA_TUSERDATA && s.ToObject(L, idx) is T;

    /// <summary>
    /// Accepts a Lua function, nil, or a userdata that already holds a host delegate of type T.
    /// </summary>
    public static bool IsDelegate<T>(LuaState s, IntPtr L, int idx) where T : Delegate
    {
        int t = lua_type(L, idx);
        return t == LUA_TFUNCTION || t == LUA_TNIL || (t == LUA_TUSERDATA && s.ToObject(L, idx) is T);
    }

    // ---- reading arguments --------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(IntPtr L, int idx, int arg, string function)
    {
        if (LuaStack.TryGetNumber(L, idx, out double d))
            return d;
        // lua_tonumber answers 0 for what is no number: only then is the type worth asking.
        d = lua_tonumber(L, idx);
        // A nonzero result proves that the read or coercion worked, so the type is asked for only
        // on 0. The string "12" returns 12 here; the string "0", a nil and a table all give 0 and
        // go on to the slow path. NaN also compares unequal to 0 and is returned.
        if (d != 0 || lua_type(L, idx) == LUA_TNUMBER)
            return d;
        return CheckNumberSlow(L, idx, arg, function);
    }

    /// <summary>
    /// Expects that lua_tonumber already gave 0 for a value that is not of number type; that is why
    /// a numeric string can return a literal 0. "0" and "0x0" pass, while "abc", nil and true
    /// throw.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static double CheckNumberSlow(IntPtr L, int idx, int arg, string function)
    {
        // Lua's own coercion: a numeric string counts as a number (here one that reads as 0).
        if (lua_type(L, idx) == LUA_TSTRING && lua_isnumber(L, idx) != 0)
            return 0;
        throw ArgError(L, idx, arg, function, "number");
    }

    /// <summary>A number for an integer parameter: NaN has no integer value, so it is refused rather than read as 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckIntegral(IntPtr L, int idx, int arg, string function)
    {
        // Only NaN is refused. Fractions pass and are cut toward zero by the callers' casts: 3.9
        // becomes 3 and -3.9 becomes -3.
        double d = CheckNumber(L, idx, arg, function);
        if (double.IsNaN(d))
            throw NaNError(arg, function);
        return d;
    }

    public static int CheckInt32(IntPtr L, int idx, int arg, string function) => (int)CheckIntegral(L, idx, arg, function);

    /// <summary>
    /// The step through long lets negative numbers wrap in C#'s default unchecked context: -1
    /// becomes 4294967295, so bit masks written as negative numbers keep their bits.
    /// </summary>
    public static uint CheckUInt32(IntPtr L, int idx, int arg, string function) => (uint)(long)CheckIntegral(L, idx, arg, function);

    public static long CheckInt64(IntPtr L, int idx, int arg, string function) => (long)CheckIntegral(L, idx, arg, function);

    public static ulong CheckUInt64(IntPtr L, int idx, int arg, string function) => (ulong)CheckIntegral(L, idx, arg, function);

    /// <summary>
    /// The narrow types convert to int first and then keep the low bits without an error: 40000
    /// becomes -25536 here, and 300 becomes 44 in CheckByte.
    /// </summary>
    public static short CheckInt16(IntPtr L, int idx, int arg, string function) => (short)(int)CheckIntegral(L, idx, arg, function);

    public static ushort CheckUInt16(IntPtr L, int idx, int arg, string function) => (ushort)(int)CheckIntegral(L, idx, arg, function);

    public static byte CheckByte(IntPtr L, int idx, int arg, string function) => (byte)(int)CheckIntegral(L, idx, arg, function);

    public static sbyte CheckSByte(IntPtr L, int idx, int arg, string function) => (sbyte)(int)CheckIntegral(L, idx, arg, function);

    /// <summary>
    /// Goes straight to CheckNumber, so NaN is a valid value here, unlike in the integer readers.
    /// </summary>
    public static float CheckSingle(IntPtr L, int idx, int arg, string function) => (float)CheckNumber(L, idx, arg, function);

    /// <summary>
    /// A string gives its first UTF-16 unit and a number gives the character with that code, so "7"
    /// yields '7' while 65 yields 'A'. The string test must come first, or numeric strings would be
    /// read as codes. An empty string falls through to CheckNumber and throws there. A character
    /// outside the basic plane yields only its high surrogate.
    /// </summary>
    public static char CheckChar(IntPtr L, int idx, int arg, string function)
    {
        if (lua_type(L, idx) == LUA_TSTRING)
        {
            string? s = ToStringRaw(L, idx);
            if (!string.IsNullOrEmpty(s))
                return s[0];
        }
        return (char)(int)CheckNumber(L, idx, arg, function);
    }

    /// <summary>Lua truthiness: nil and false are false, everything else true.</summary>
    public static bool CheckBoolean(IntPtr L, int idx) => lua_toboolean(L, idx) != 0;

    /// <summary>
    /// Numbers are accepted and become strings in their stack slot; nil and an absent argument give
    /// null. Booleans, tables and the rest throw, with no tostring applied.
    /// </summary>
    public static string? CheckString(IntPtr L, int idx, int arg, string function)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING || t == LUA_TNUMBER)
            return ToStringRaw(L, idx);
        if (t == LUA_TNIL || t == LUA_TNONE)
            return null;
        throw ArgError(L, idx, arg, function, "string");
    }

    /// <summary>A copy of the Lua string's bytes (nil gives null).</summary>
    public static byte[]? CheckBytes(IntPtr L, int idx, int arg, string function)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNIL || t == LUA_TNONE)
            return null;
        if (t != LUA_TSTRING && t != LUA_TNUMBER)
            throw ArgError(L, idx, arg, function, "string");
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        // The length comes from Lua and not from a terminator, so zero bytes inside the string are
        // kept, and nothing is decoded. A length beyond int throws an OverflowException instead of
        // being cut.
        return new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    /// <summary>The Lua string's own bytes, valid while the value stays on the stack (no copy).</summary>
    public static ReadOnlySpan<byte> CheckByteSpan(IntPtr L, int idx, int arg, string function)
    {
        int t = lua_type(L, idx);
        // Nil and an absent argument give an empty span, which a caller cannot tell from an empty
        // string; CheckBytes keeps them apart by returning null.
        if (t == LUA_TNIL || t == LUA_TNONE)
            return default;
        if (t != LUA_TSTRING && t != LUA_TNUMBER)
            throw ArgError(L, idx, arg, function, "string");
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        // The span points into memory that Lua owns. For a number, it covers the string that
        // lua_tolstring has just put in the slot.
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    public static T? CheckObject<T>(LuaState s, IntPtr L, int idx, int arg, string function) where T : class
    {
        int t = lua_type(L, idx);
        if (t == LUA_TUSERDATA && s.ToObject(L, idx) is T o)
            return o;
        if (t == LUA_TNIL || t == LUA_TNONE)
            return null;
        // Asked only after the type match and the nil test have failed, so the normal path does
        // not pay for it; it merely picks the clearer message.
        if (s.IsStaleObject(L, idx))
            throw StaleError(function, "argument #" + arg);
        throw ArgError(L, idx, arg, function, typeof(T).Name);
    }

    /// <summary>
    /// Returns an unboxed copy, so changing it does not change the value held by the userdata;
    /// CheckSelfStruct gives a reference for that. Nil and absent arguments throw.
    /// </summary>
    public static T CheckStruct<T>(LuaState s, IntPtr L, int idx, int arg, string function) where T : struct
    {
        if (lua_type(L, idx) == LUA_TUSERDATA && s.ToObject(L, idx) is T o)
            return o;
        throw ArgError(L, idx, arg, function, typeof(T).Name);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckSelf<T>(LuaState s, IntPtr L, string function) where T : class
    {
        // A null from ToObject fails the pattern too, so self is never null on return, whereas
        // CheckObject lets nil through as null.
        if (s.ToObject(L, 1) is T o)
            return o;
        throw SelfError(L, function, typeof(T).Name);
    }

    /// <summary>The boxed struct behind the self userdata, by reference, so that setters change the held value.</summary>
    public static ref T CheckSelfStruct<T>(LuaState s, IntPtr L, string function) where T : struct
    {
        // The type test has to precede Unbox, which needs a box of exactly T. A pattern variable
        // would not do here: it would be a copy, and a setter's write to it would be lost.
        if (s.ToObject(L, 1) is T)
            return ref Unsafe.Unbox<T>(s.ToObject(L, 1)!);
        throw SelfError(L, function, typeof(T).Name);
    }

    /// <summary>
    /// Takes a reference through the state and wraps it in a new LuaFunction, so the function can
    /// be called after its stack slot is gone. The wrapper belongs to the caller, who can dispose
    /// of it. CheckTable works the same way.
    /// </summary>
    public static LuaFunction? CheckFunction(LuaState s, IntPtr L, int idx, int arg, string function)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TFUNCTION)
            return new LuaFunction(s, s.Ref(idx));
        if (t == LUA_TNIL || t == LUA_TNONE)
            return null;
        throw ArgError(L, idx, arg, function, "function");
    }

    public static LuaTable? CheckTable(LuaState s, IntPtr L, int idx, int arg, string function)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TTABLE)
            return new LuaTable(s, s.Ref(idx));
        if (t == LUA_TNIL || t == LUA_TNONE)
            return null;
        throw ArgError(L, idx, arg, function, "table");
    }

    /// <summary>Reads <paramref name="n"/> components of a value table (x, y, z, w or r, g, b, a).</summary>
    public static void CheckValue(IntPtr L, int idx, int kind, int n, float* v, int arg, string function)
    {
        // v must have room for n floats, as the native call writes through the pointer. Its answer
        // of 0 means that the components could not be read.
        if (vx_tovalue(L, idx, kind, n, v, 0f) == 0)
            throw ArgError(L, idx, arg, function, "table");
    }

    public static Vector2 CheckVector2(IntPtr L, int idx, int arg, string function)
    {
        float* v = stackalloc float[2];
        CheckValue(L, idx, ValueKindVector, 2, v, arg, function);
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 CheckVector3(IntPtr L, int idx, int arg, string function)
    {
        float* v = stackalloc float[3];
        CheckValue(L, idx, ValueKindVector, 3, v, arg, function);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Vector4 CheckVector4(IntPtr L, int idx, int arg, string function)
    {
        float* v = stackalloc float[4];
        CheckValue(L, idx, ValueKindVector, 4, v, arg, function);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    public static Quaternion CheckQuaternion(IntPtr L, int idx, int arg, string function)
    {
        float* v = stackalloc float[4];
        CheckValue(L, idx, ValueKindVector, 4, v, arg, function);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    // ---- pushing results ------------------------------------------------------

    public static void PushBoolean(IntPtr L, bool b) => lua_pushboolean(L, b ? 1 : 0);

    /// <summary>Pushes a number from a function called by Lua (or after checking the stack's room).</summary>
    public static void PushNumber(IntPtr L, double d) => LuaStack.PushNumber(L, d);

    /// <summary>Number of values on the stack of the current call.</summary>
    public static int GetTop(IntPtr L) => LuaStack.GetTop(L);

    public static void PushChar(IntPtr L, char c)
    {
        // A single surrogate has no UTF-8 form of its own, so the encoder pushes the replacement
        // character U+FFFD for it.
        char* p = stackalloc char[1];
        p[0] = c;
        PushString(L, new ReadOnlySpan<char>(p, 1));
    }

    public static void PushString(IntPtr L, string? s)
    {
        if (s == null)
        {
            lua_pushnil(L);
            return;
        }
        PushString(L, s.AsSpan());
    }

    public static void PushString(IntPtr L, ReadOnlySpan<char> s)
    {
        // The worst case is three bytes for each char plus one spare char: 340 chars give 1023 and
        // use the stack buffer, 341 give 1026 and take the heap path. The limit bounds stack use,
        // and only the n bytes really written are pushed.
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 1024)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(s.ToArray());
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>Pushes an ASCII text (names, keys) without going through UTF-8 encoding tables.</summary>
    public static void PushAscii(IntPtr L, string s)
    {
        // One byte per char, keeping just the low eight bits, so the text must be ASCII: U+00E9
        // would become the lone byte E9, which is not valid UTF-8. The stack buffer has no upper
        // limit here, so this is for short names; other text belongs in PushString.
        byte* buf = stackalloc byte[s.Length];
        for (int i = 0; i < s.Length; i++)
            buf[i] = (byte)s[i];
        lua_pushlstring(L, buf, (nuint)s.Length);
    }

    public static void PushBytes(IntPtr L, byte[]? bytes)
    {
        // Null becomes nil, while an empty array becomes an empty Lua string.
        if (bytes == null)
        {
            lua_pushnil(L);
            return;
        }
        PushBytes(L, (ReadOnlySpan<byte>)bytes);
    }

    /// <summary>Pushes a byte buffer as a Lua string of exactly its length.</summary>
    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // Pinning an empty span yields a null pointer, so the address of this byte stands in for
        // it; with length 0 it is not read.
        byte dummy = 0;
        fixed (byte* p = bytes)
            lua_pushlstring(L, p == null ? &dummy : p, (nuint)bytes.Length);
    }

    public static void PushVector2(LuaState s, IntPtr L, Vector2 v)
    {
        float* f = stackalloc float[2] { v.X, v.Y };
        vx_pushvalue(L, ValueKindVector, 2, f, s.Vector2Meta);
    }

    public static void PushVector3(LuaState s, IntPtr L, Vector3 v)
    {
        float* f = stackalloc float[3] { v.X, v.Y, v.Z };
        vx_pushvalue(L, ValueKindVector, 3, f, s.Vector3Meta);
    }

    public static void PushVector4(LuaState s, IntPtr L, Vector4 v)
    {
        float* f = stackalloc float[4] { v.X, v.Y, v.Z, v.W };
        vx_pushvalue(L, ValueKindVector, 4, f, s.Vector4Meta);
    }

    /// <summary>
    /// Uses the same kind and component count as PushVector4; the metatable alone makes the pushed
    /// table a quaternion to scripts.
    /// </summary>
    public static void PushQuaternion(LuaState s, IntPtr L, Quaternion q)
    {
        float* f = stackalloc float[4] { q.X, q.Y, q.Z, q.W };
        vx_pushvalue(L, ValueKindVector, 4, f, s.QuaternionMeta);
    }

    /// <summary>Pushes a colour table {r, g, b, a}.</summary>
    public static void PushColor(LuaState s, IntPtr L, float r, float g, float b, float a)
    {
        float* f = stackalloc float[4] { r, g, b, a };
        vx_pushvalue(L, ValueKindColor, 4, f, s.ColorMeta);
    }

    public static void PushRef(IntPtr L, LuaRef? r)
    {
        // A missing reference, or one whose number is not positive, pushes nil instead, so the
        // caller can still count on a value being there.
        if (r == null || r.Reference <= 0)
        {
            lua_pushnil(L);
            return;
        }
        r.Push(L);
    }

    // ---- raw text ----------------------------------------------------------------

    /// <summary>The string (or number converted in place) at <paramref name="idx"/>, or null.</summary>
    public static string? ToStringRaw(IntPtr L, int idx)
    {
        // Gives null for whatever is neither a string nor a number. Because a number is converted
        // in its slot, do not call this on a key during a lua_next traversal, which the changed
        // key would confuse.
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        if (p == null)
            return null;
        // Decoding copies the text, so the result outlives the stack slot. Bytes that are not
        // valid UTF-8 turn into U+FFFD; binary data should be read with CheckBytes or
        // CheckByteSpan.
        return Encoding.UTF8.GetString(p, checked((int)len));
    }
}
