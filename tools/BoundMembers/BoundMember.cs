namespace Vexa.Tools.BoundMembers;

/// <summary>One member the binding layer registers: its class as scripts name it ("Corvane.QualityConfig"), its Lua name, and whether scripts reach it through the class.</summary>
public sealed record BoundMember(string Class, string Name, bool IsStatic)
{
    /// <summary>The class's own name, the last part of its dotted name.</summary>
    public string ShortClass => Class[(Class.LastIndexOf('.') + 1)..];
}
