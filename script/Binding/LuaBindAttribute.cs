namespace Vexa.Script;

/// <summary>
/// Binds a class, struct, interface, enum or delegate type to Lua. The source generator writes the glue
/// for its public members (constructors, methods, properties, fields, events, indexers).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum | AttributeTargets.Delegate, Inherited = false)]
public sealed class LuaBindAttribute : Attribute
{
    /// <summary>Name of the class table; the type's own name when null.</summary>
    public string? Name { get; set; }

    /// <summary>Dotted module path (nested tables under the globals); the type's namespace when null, the globals when empty.</summary>
    public string? Module { get; set; }

    /// <summary>Members left out of the binding, by Lua name ("New" for the constructors), inherited ones included.</summary>
    public string[]? Exclude { get; set; }
}
