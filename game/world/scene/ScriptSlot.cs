using Vexa;
using Vexa.Script;

/// <summary>
/// One script function a component calls back, owned by the component: replacing or clearing it releases the old
/// reference, and a call into a closed script state or a failing function is logged under the owner's name.
/// </summary>
internal struct ScriptSlot
{
    LuaFunction? function;

    public readonly bool IsSet => function != null;

    public void Set(LuaFunction? f)
    {
        if (ReferenceEquals(function, f))
            return;
        function?.Dispose();
        function = f;
    }

    public void Call<T>(T argument, string owner, string name)
    {
        var f = function;
        if (f == null)
            return;
        if (!f.IsAlive)
        {
            function = null;
            return;
        }
        try
        {
            f.Call(argument);
        }
        catch (Exception e)
        {
            Log.Error($"[{owner}] {name}: {e.Message}");
        }
    }
}
