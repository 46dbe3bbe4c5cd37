namespace Vexa.Script;

/// <summary>Gives a bound member another name in Lua.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event)]
public sealed class LuaNameAttribute : Attribute
{
    public LuaNameAttribute(string name) => Name = name;

    public string Name { get; }
}
