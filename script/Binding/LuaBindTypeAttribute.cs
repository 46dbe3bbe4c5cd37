namespace Vexa.Script;

/// <summary>
/// Binds a type of another assembly (the engine's, say) from the assembly that carries this attribute,
/// as if it had <see cref="LuaBindAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindTypeAttribute : Attribute
{
    public LuaBindTypeAttribute(Type type) => Type = type;

    public Type Type { get; }

    public string? Name { get; set; }

    public string? Module { get; set; }

    /// <summary>Members left out of the binding, by name ("New" for the constructors).</summary>
    public string[]? Exclude { get; set; }
}
