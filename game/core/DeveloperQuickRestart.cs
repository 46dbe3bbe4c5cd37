using System.Text;
using Vexa;
using Vexa.Script;

/// <summary>Scans the Lua source folder like hot reload, but hands all changed modules to "ExecuteQuickRestart" in one text.</summary>
public sealed class DeveloperQuickRestart : Behaviour
{
    /// <summary>Scans and sends the changed modules, when the game is playing with a Lua state.</summary>
    public static void Restart()
    {
        var state = GameRoot.Instance?.LuaState;
        if (!Application.IsPlaying || state == null)
            return;
        Restart(state);
    }

    internal static void Restart(LuaState state)
    {
        try
        {
            Log.Info("Start Hotupdate");
            var modules = new List<string>();
            DeveloperHotupdate.GetNeedUpdateList(modules);
            using var fn = state.GetFunction("ExecuteQuickRestart", logMissing: false);
            if (fn == null)
            {
                Log.Error("QuickRestart Fail");
                return;
            }
            var text = new StringBuilder();
            for (int i = 0; i < modules.Count; i++)
                text.Append(modules[i].Replace('/', '.')).Append('|');
            fn.Call(text.ToString());
            Log.Info("QuickRestart Succ");
        }
        catch (Exception)
        {
            Log.Error("QuickRestart Error");
            throw;
        }
    }
}
