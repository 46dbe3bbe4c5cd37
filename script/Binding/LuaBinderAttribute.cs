namespace Vexa.Script;

/// <summary>
/// Names the binder class that the source generator writes for this assembly
/// (a static class with <c>Register(LuaState)</c>). Default: <c>Vexa.Script.Generated.{Assembly}LuaBinder</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class LuaBinderAttribute : Attribute
{
    public LuaBinderAttribute(string fullName) => FullName = fullName;

    public string FullName { get; }
}
