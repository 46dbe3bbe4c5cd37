/*
 * Composes the C# source text that moves one value between the Lua stack and the host, chosen by
 * the kind that ValueKind.Of worked out. Check and Read return expressions, while Push returns a
 * complete statement or block, so the results are not interchangeable. The arguments are source
 * text too: an index, argument number or function name is pasted in as written. Nullable kinds
 * recurse into their inner kind and wrap its snippet. Nothing here runs against Lua; names such as
 * L and s must exist where the text is pasted.
 */
using System.Linq;

namespace Vexa.Script.Generator;

/// <summary>C# snippets that test, read and push values of each kind in the generated glue.</summary>
internal static class Marshalling
{
    /// <summary>
    /// Shared by the whole process and not reset between calls, so the numbers depend on what was
    /// generated before; only their being distinct matters.
    /// </summary>
    static int counter;

    public static string Local(string stem) => stem + "_" + (++counter);

    /// <summary>
    /// Gives a boolean expression that tests the stack slot without converting it. Kinds that
    /// accept nil say so in the helper's name; for a nullable integer at index 2 the result is
    /// (lua_isnil(L, 2) || IsInteger(L, 2)), parenthesised so it can be joined to other tests.
    /// </summary>
    public static string Check(ValueKind v, string idx, GlueNames glue)
    {
        switch (v.Kind)
        {
            case Kind.Bool: return $"IsBoolean(L, {idx})";
            case Kind.Integer: return $"IsInteger(L, {idx})";
            case Kind.Float:
            case Kind.Decimal:
            case Kind.Enum: return $"IsNumber(L, {idx})";
            case Kind.Char: return $"(IsString(L, {idx}) || IsNumber(L, {idx}))";
            case Kind.String:
            case Kind.ByteArray:
            case Kind.ByteSpan:
            case Kind.ByteMemory: return $"IsStringOrNil(L, {idx})";
            case Kind.Vector2:
            case Kind.Vector3:
            case Kind.Vector4:
            case Kind.Quaternion:
            case Kind.Color: return $"IsTable(L, {idx})";
            case Kind.LuaFunction: return $"IsFunctionOrNil(L, {idx})";
            case Kind.LuaTable: return $"IsTableOrNil(L, {idx})";
            case Kind.Any: return "true";
            case Kind.Delegate: return $"IsDelegate<{v.Name}>(s, L, {idx})";
            case Kind.Class: return $"IsObject<{v.Name}>(s, L, {idx})";
            case Kind.Struct: return $"IsStruct<{v.Name}>(s, L, {idx})";
            case Kind.Nullable: return $"(lua_isnil(L, {idx}) || {Check(v.Inner!, idx, glue)})";
            default: return "false";
        }
    }

    /// <summary>
    /// Gives an expression that converts the stack slot to the host type. For colours and delegates
    /// it also registers the type with glue as a side effect, so the call must come before the glue
    /// class is written.
    /// </summary>
    public static string Read(ValueKind v, string idx, string arg, string fn, GlueNames glue)
    {
        switch (v.Kind)
        {
            case Kind.Bool: return $"CheckBoolean(L, {idx})";
            case Kind.Integer:
            case Kind.Float: return $"{v.ReadFunction}(L, {idx}, {arg}, {fn})";
            case Kind.Decimal: return $"(decimal)CheckNumber(L, {idx}, {arg}, {fn})";
            case Kind.Char: return $"CheckChar(L, {idx}, {arg}, {fn})";
            case Kind.String: return $"CheckString(L, {idx}, {arg}, {fn})";
            case Kind.Enum: return $"({v.Name})CheckInt64(L, {idx}, {arg}, {fn})";
            case Kind.ByteArray: return $"CheckBytes(L, {idx}, {arg}, {fn})";
            case Kind.ByteSpan: return $"CheckByteSpan(L, {idx}, {arg}, {fn})";
            // A null array becomes an empty one first, then the cast uses the conversion from
            // byte[] to the memory or segment type.
            case Kind.ByteMemory: return $"({v.Name})(CheckBytes(L, {idx}, {arg}, {fn}) ?? global::System.Array.Empty<byte>())";
            case Kind.Vector2: return $"CheckVector2(L, {idx}, {arg}, {fn})";
            case Kind.Vector3: return $"CheckVector3(L, {idx}, {arg}, {fn})";
            case Kind.Vector4: return $"CheckVector4(L, {idx}, {arg}, {fn})";
            case Kind.Quaternion: return $"CheckQuaternion(L, {idx}, {arg}, {fn})";
            case Kind.Color: return $"{glue.Glue}.{glue.ColorReader(v)}(L, {idx}, {arg}, {fn})";
            case Kind.LuaFunction: return $"CheckFunction(s, L, {idx}, {arg}, {fn})";
            case Kind.LuaTable: return $"CheckTable(s, L, {idx}, {arg}, {fn})";
            case Kind.Any: return $"s.ToAny(L, {idx})";
            case Kind.Delegate: return $"{glue.Glue}.{glue.DelegateReader(v)}(s, L, {idx}, {arg}, {fn})";
            case Kind.Class: return $"CheckObject<{v.Name}>(s, L, {idx}, {arg}, {fn})";
            case Kind.Struct: return $"CheckStruct<{v.Name}>(s, L, {idx}, {arg}, {fn})";
            // Both branches are cast to the nullable type so the conditional has one type. For
            // int? at index 2: (lua_isnoneornil(L, 2) ? (int?)null : (int?)(CheckInt32(L, 2,
            // ...))). An absent argument reads as null, just as nil does.
            case Kind.Nullable: return $"(lua_isnoneornil(L, {idx}) ? ({v.Name})null : ({v.Name})({Read(v.Inner!, idx, arg, fn, glue)}))";
            default: return "default";
        }
    }

    public static string Push(ValueKind v, string e, GlueNames glue)
    {
        switch (v.Kind)
        {
            case Kind.Bool: return $"PushBoolean(L, {e});";
            case Kind.Integer:
            case Kind.Float:
            // Numbers cross as doubles, which hold integers exactly up to 2^53 in magnitude.
            case Kind.Decimal: return $"PushNumber(L, (double)({e}));";
            case Kind.Char: return $"PushChar(L, {e});";
            case Kind.String: return $"PushString(L, {e});";
            case Kind.Enum: return $"PushNumber(L, (double)(long)({e}));";
            case Kind.ByteArray: return $"PushBytes(L, (byte[])({e}));";
            case Kind.ByteSpan: return $"PushBytes(L, {e});";
            case Kind.ByteMemory:
                // ArraySegment has no Span property, unlike the Memory types, so it goes through
                // AsSpan.
                return v.Name.Contains("ArraySegment") ? $"PushBytes(L, ({e}).AsSpan());" : $"PushBytes(L, ({e}).Span);";
            case Kind.Vector2: return $"PushVector2(s, L, {e});";
            case Kind.Vector3: return $"PushVector3(s, L, {e});";
            case Kind.Vector4: return $"PushVector4(s, L, {e});";
            case Kind.Quaternion: return $"PushQuaternion(s, L, {e});";
            case Kind.Color:
            {
                // The local makes the pasted expression run once although four fields are read
                // from it. ColorFields is in r, g, b, a order with the spelling the struct
                // declares.
                string c = Local("c");
                var f = v.ColorFields;
                return $"{{ var {c} = {e}; PushColor(s, L, {c}.{f[0]}, {c}.{f[1]}, {c}.{f[2]}, {c}.{f[3]}); }}";
            }
            case Kind.LuaFunction:
            case Kind.LuaTable: return $"PushRef(L, {e});";
            case Kind.Any: return $"s.PushAny(L, {e});";
            case Kind.Delegate:
            case Kind.Class:
            case Kind.Struct: return $"s.PushObject(L, {e});";
            case Kind.Nullable:
            {
                // The numbered local evaluates the expression once and cannot clash with a nested
                // block. A nullable colour gives an outer n_1 and, inside the HasValue branch, a
                // c_2 initialised from n_1.Value.
                string n = Local("n");
                return $"{{ var {n} = {e}; if ({n}.HasValue) {{ {Push(v.Inner!, n + ".Value", glue)} }} else lua_pushnil(L); }}";
            }
            default: return "lua_pushnil(L);";
        }
    }

    /// <summary>Reading a result of a Lua function: nothing or nil gives the default.</summary>
    public static string ReadResult(ValueKind v, string idx, GlueNames glue)
    {
        if (v.Kind == Kind.Any)
            return $"s.ToAny(L, {idx})";
        // Zero stands in the argument position, and the function name carries its own quotes
        // because Read pastes it as source text.
        return $"(lua_isnoneornil(L, {idx}) ? default({v.Name}) : {Read(v, idx, "0", "\"delegate result\"", glue)})";
    }

    public static string Literal(object? value, ValueKind type)
    {
        if (value == null)
            return $"default({type.Name})";
        // The constant arrives as its underlying number. Parentheses around it matter for
        // negatives: (Some.Mode)(-1) is a cast, whereas without them it would parse as a
        // subtraction.
        if (type.Kind == Kind.Enum)
            return $"({type.Name})({System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)})";
        if (type.Kind == Kind.Nullable && type.Inner!.Kind == Kind.Enum)
            return $"({type.Name})({type.Inner.Name})({System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)})";
        switch (value)
        {
            case bool b: return b ? "true" : "false";
            case string str: return Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(str, true);
            case char c: return Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(c, true);
            case float f:
                // Infinities and NaN have no numeric literal, so they are written as named
                // constants. Other values use the round-trip format and the invariant culture, so
                // 1.25 becomes 1.25f whatever the machine's decimal separator.
                if (float.IsPositiveInfinity(f)) return "float.PositiveInfinity";
                if (float.IsNegativeInfinity(f)) return "float.NegativeInfinity";
                if (float.IsNaN(f)) return "float.NaN";
                return f.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "f";
            case double d:
                if (double.IsPositiveInfinity(d)) return "double.PositiveInfinity";
                if (double.IsNegativeInfinity(d)) return "double.NegativeInfinity";
                if (double.IsNaN(d)) return "double.NaN";
                return d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "d";
            case decimal m: return m.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
            case long l: return l.ToString(System.Globalization.CultureInfo.InvariantCulture) + "L";
            case ulong ul: return ul.ToString(System.Globalization.CultureInfo.InvariantCulture) + "UL";
            case uint u: return u.ToString(System.Globalization.CultureInfo.InvariantCulture) + "U";
            // Takes int and the smaller integer types, which have no suffix here: a short of -3
            // becomes (short)(-3).
            default: return $"({type.Name})({System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)})";
        }
    }

    /// <summary>
    /// Replaces each character that is neither letter nor digit with an underscore, so a-b and a.b
    /// both become a_b. Callers that need distinct names add a running number, as GlueNames does.
    /// </summary>
    public static string Ident(string s) => new string(s.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
}
