namespace Vexa.Script;

/// <summary>
/// On a byte array parameter of a bound delegate: the Lua function receives only the first N bytes as a string,
/// N being the value of the named integer parameter. The bytes go straight from the buffer into Lua, so a
/// reused receive buffer needs no copy of its own per call.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class LuaSliceAttribute : Attribute
{
    public LuaSliceAttribute(string lengthParameter) => LengthParameter = lengthParameter;

    public string LengthParameter { get; }
}
