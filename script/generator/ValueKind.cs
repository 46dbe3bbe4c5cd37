/*
 * Sorts a Roslyn type symbol into one of the kinds that the glue knows how to marshal.
 * ValueKind.Of is the way in: it records the type and its fully qualified name, then Classify
 * returns the kind and fills in the details that belong to it. The tests in Classify run from
 * special to general, so their order decides the result for types that fit several. Marshalling
 * turns the finished object into source text, and GlueNames uses it to register adapters, colour
 * readers and proxies.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Vexa.Script.Generator;

/// <summary>How a host type crosses to Lua and back.</summary>
internal enum Kind
{
    /// <summary>
    /// First and therefore zero, so a ValueKind holds this value until Classify has returned.
    /// </summary>
    Unsupported,
    Void,
    Bool,
    Integer,
    Float,
    Decimal,
    Char,
    String,
    Enum,
    ByteArray,
    ByteSpan,
    ByteMemory,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    LuaFunction,
    LuaTable,
    Any,
    Delegate,
    /// <summary>
    /// Covers interfaces and one-dimensional arrays other than byte[] as well as ordinary classes.
    /// </summary>
    Class,
    Struct,
    /// <summary>
    /// Only value types wrapped in Nullable; a reference type marked with a question mark keeps its
    /// own kind.
    /// </summary>
    Nullable,
}

/// <summary>The marshalling of one host type: code to test, read and push a value of it.</summary>
internal sealed class ValueKind
{
    public Kind Kind;
    public ITypeSymbol Type = null!;
    public string Name = "";
    /// <summary>
    /// Name of the checked reader, filled in for Integer and Float only and empty for other kinds.
    /// </summary>
    public string ReadFunction = "";
    /// <summary>
    /// Set exactly when Kind is Nullable, which is why users of that kind may dereference it
    /// without a test.
    /// </summary>
    public ValueKind? Inner;
    public string[] ColorFields = new string[0];
    public bool ColorHasCtor;
    /// <summary>
    /// A rank that rises as the type gets narrower: 0 for object, 2 for floating-point numbers and
    /// strings, 3 for integers, bool and enums. Classes count their inheritance depth and can go
    /// past 3.
    /// </summary>
    public int Specificity;

    static readonly SymbolDisplayFormat format = SymbolDisplayFormat.FullyQualifiedFormat;

    public static ValueKind Of(ITypeSymbol type, Compilation compilation)
    {
        // The name carries the global:: prefix where it applies, so pasted code resolves the type
        // regardless of the surrounding namespace and usings.
        var v = new ValueKind { Type = type, Name = type.ToDisplayString(format) };
        v.Kind = Classify(type, v, compilation);
        return v;
    }

    static Kind Classify(ITypeSymbol type, ValueKind v, Compilation compilation)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Void: return Kind.Void;
            case SpecialType.System_Boolean: v.Specificity = 3; return Kind.Bool;
            case SpecialType.System_SByte: v.ReadFunction = "CheckSByte"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_Byte: v.ReadFunction = "CheckByte"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_Int16: v.ReadFunction = "CheckInt16"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_UInt16: v.ReadFunction = "CheckUInt16"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_Int32: v.ReadFunction = "CheckInt32"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_UInt32: v.ReadFunction = "CheckUInt32"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_Int64: v.ReadFunction = "CheckInt64"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_UInt64: v.ReadFunction = "CheckUInt64"; v.Specificity = 3; return Kind.Integer;
            case SpecialType.System_Single: v.ReadFunction = "CheckSingle"; v.Specificity = 2; return Kind.Float;
            case SpecialType.System_Double: v.ReadFunction = "CheckNumber"; v.Specificity = 2; return Kind.Float;
            case SpecialType.System_Decimal: v.Specificity = 2; return Kind.Decimal;
            case SpecialType.System_Char: v.Specificity = 2; return Kind.Char;
            case SpecialType.System_String: v.Specificity = 2; return Kind.String;
            case SpecialType.System_Object: v.Specificity = 0; return Kind.Any;
        }
        if (type is IPointerTypeSymbol || type is IFunctionPointerTypeSymbol || type is ITypeParameterSymbol || type is IDynamicTypeSymbol || type.TypeKind == TypeKind.Error)
            return Kind.Unsupported;
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
                return Kind.Unsupported;
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                v.Specificity = 2;
                return Kind.ByteArray;
            }
            // Other arrays are handed over as objects, and IsListProxy then recognises them: int[]
            // is a list proxy, byte[] is not, and int[,] was rejected above.
            v.Specificity = 2;
            return Kind.Class;
        }
        var named = type as INamedTypeSymbol;
        if (named == null)
            return Kind.Unsupported;
        // The name of the generic definition keeps its parameter names, so List<int> and
        // List<string> both compare as System.Collections.Generic.List<T>.
        string full = Full(named.OriginalDefinition);
        if (full == "System.Nullable<T>")
        {
            var inner = Of(named.TypeArguments[0], compilation);
            if (inner.Kind == Kind.Unsupported || inner.Kind == Kind.Nullable)
                return Kind.Unsupported;
            v.Inner = inner;
            v.Specificity = inner.Specificity;
            return Kind.Nullable;
        }
        // Has to precede the ref-like test below, which would otherwise reject this span along
        // with the others. ReadOnlySpan<char> does end up unsupported there.
        if (full == "System.ReadOnlySpan<T>" && named.TypeArguments[0].SpecialType == SpecialType.System_Byte)
        {
            v.Specificity = 2;
            return Kind.ByteSpan;
        }
        if ((full == "System.ReadOnlyMemory<T>" || full == "System.Memory<T>" || full == "System.ArraySegment<T>") && named.TypeArguments[0].SpecialType == SpecialType.System_Byte)
        {
            v.Specificity = 2;
            return Kind.ByteMemory;
        }
        if (named.IsRefLikeType)
            return Kind.Unsupported;
        switch (full)
        {
            case "System.Numerics.Vector2": v.Specificity = 2; return Kind.Vector2;
            case "System.Numerics.Vector3": v.Specificity = 2; return Kind.Vector3;
            case "System.Numerics.Vector4": v.Specificity = 2; return Kind.Vector4;
            case "System.Numerics.Quaternion": v.Specificity = 2; return Kind.Quaternion;
            case "Vexa.Script.LuaFunction": v.Specificity = 2; return Kind.LuaFunction;
            case "Vexa.Script.LuaTable": v.Specificity = 2; return Kind.LuaTable;
        }
        // Enums are value types too, so testing them after IsValueType would turn them into
        // Struct.
        if (named.TypeKind == TypeKind.Enum)
        {
            v.Specificity = 3;
            return Kind.Enum;
        }
        if (named.TypeKind == TypeKind.Delegate)
        {
            var invoke = named.DelegateInvokeMethod;
            if (invoke == null || named.IsUnboundGenericType || ContainsTypeParameter(named))
                return Kind.Unsupported;
            // A delegate is built from a Lua function only when its parameters pass by value; one
            // ref, out or in parameter, or a by-reference return below, makes the whole type
            // unsupported.
            foreach (var p in invoke.Parameters)
            {
                if (p.RefKind != RefKind.None || p.Type is IPointerTypeSymbol || p.Type is ITypeParameterSymbol)
                    return Kind.Unsupported;
            }
            if (invoke.ReturnsByRef || invoke.ReturnsByRefReadonly || invoke.ReturnType is ITypeParameterSymbol)
                return Kind.Unsupported;
            v.Specificity = 2;
            return Kind.Delegate;
        }
        if (named.IsUnboundGenericType || ContainsTypeParameter(named))
            return Kind.Unsupported;
        if (named.IsValueType)
        {
            if (IsColor(named, v))
            {
                v.Specificity = 2;
                return Kind.Color;
            }
            v.Specificity = 2;
            return Kind.Struct;
        }
        // Counts the base classes up to and including object. An interface has none and ranks 1, a
        // class directly under object ranks 2, and a class derived from that ranks 3.
        int depth = 0;
        for (var t = named.BaseType; t != null; t = t.BaseType)
            depth++;
        v.Specificity = 1 + depth;
        return Kind.Class;
    }

    /// <summary>
    /// Looks through nested arguments and enclosing types: Dictionary&lt;string, List&lt;T&gt;&gt;
    /// is found by the recursion, and a plain class nested in Outer&lt;T&gt; by the last line.
    /// </summary>
    static bool ContainsTypeParameter(INamedTypeSymbol t)
    {
        foreach (var a in t.TypeArguments)
        {
            if (a is ITypeParameterSymbol)
                return true;
            if (a is INamedTypeSymbol n && ContainsTypeParameter(n))
                return true;
        }
        return t.ContainingType != null && ContainsTypeParameter(t.ContainingType);
    }

    // A colour: a struct of four public float fields named r, g, b, a.
    static bool IsColor(INamedTypeSymbol t, ValueKind v)
    {
        if (!t.Name.StartsWith("Color", System.StringComparison.Ordinal))
            return false;
        var fields = t.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && f.DeclaredAccessibility == Accessibility.Public).ToList();
        string[] names = { "r", "g", "b", "a" };
        var found = new List<string>();
        foreach (var n in names)
        {
            // Matching ignores case, but the declared spelling is what gets stored, because
            // generated code has to name the field exactly: R, G, B, A stay upper case. A
            // read-only or non-float field disqualifies the struct, which then becomes an ordinary
            // Struct.
            var f = fields.FirstOrDefault(x => string.Equals(x.Name, n, System.StringComparison.OrdinalIgnoreCase));
            if (f == null || f.Type.SpecialType != SpecialType.System_Single || f.IsReadOnly)
                return false;
            found.Add(f.Name);
        }
        v.ColorFields = found.ToArray();
        v.ColorHasCtor = t.InstanceConstructors.Any(c => c.DeclaredAccessibility == Accessibility.Public && c.Parameters.Length == 4 && c.Parameters.All(p => p.Type.SpecialType == SpecialType.System_Single));
        return true;
    }

    public static string Full(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat.WithGenericsOptions(SymbolDisplayGenericsOptions.IncludeTypeParameters));

    /// <summary>
    /// Relies on Kind, so it is meaningful only once Of has returned.
    /// </summary>
    public bool IsListProxy => Kind == Kind.Class && (Type is IArrayTypeSymbol || (Type is INamedTypeSymbol n && Full(n.OriginalDefinition) == "System.Collections.Generic.List<T>"));

    /// <summary>A map from texts: scripts index it by key, ask its count and whether it holds a key.</summary>
    public bool IsMapProxy => Kind == Kind.Class && Type is INamedTypeSymbol n && Full(n.OriginalDefinition) == "System.Collections.Generic.Dictionary<TKey, TValue>"
        && n.TypeArguments[0].SpecialType == SpecialType.System_String;

    /// <summary>The element type of a list or array, the value type of a map.</summary>
    public ITypeSymbol? ElementType => Type is IArrayTypeSymbol a ? a.ElementType
        : Type is INamedTypeSymbol n && n.TypeArguments.Length == 1 ? n.TypeArguments[0]
        : IsMapProxy ? ((INamedTypeSymbol)Type).TypeArguments[1] : null;
}
