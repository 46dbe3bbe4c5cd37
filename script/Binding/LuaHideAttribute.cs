namespace Vexa.Script;

/// <summary>Leaves a member of a bound type out of the binding.</summary>
[AttributeUsage(AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event)]
public sealed class LuaHideAttribute : Attribute
{
}
