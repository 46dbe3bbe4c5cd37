using Vexa;

/// <summary>
/// Callbacks (script ones, mostly) called by the world's components once their own state is settled: a failure is
/// logged, never thrown back into the component's frame.
/// </summary>
internal static class Callbacks
{
    /// <summary>Logs "[OWNER] WHICH callback failed: ..." on failure, or "[OWNER] NAME: WHICH ..." given the object's name.</summary>
    public static void Call(Action? callback, string owner, string which, string? name = null)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error(name == null
                ? $"[{owner}] {which} callback failed: {ex.Message}"
                : $"[{owner}] {name}: {which} callback failed: {ex.Message}");
        }
    }
}
