namespace Vexa.Script;

/// <summary>A bad argument from Lua to a bound member; it becomes a Lua error of the call.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message)
        : base(message)
    {
    }
}
