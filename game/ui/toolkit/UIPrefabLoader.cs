using Vexa;
using Vexa.Script;

/// <summary>
/// Builds a nested layout from its template the first time its panel is shown, and hands it to a script waiting for
/// it (one waiting callback; a later one replaces it). Scripts reach Wait.
/// </summary>
[LuaBind]
public sealed class UIPrefabLoader : Behaviour
{
    public delegate void WaitCallback(SceneObject instance);

    [AuthoredField, LuaHide]
    public TemplateAsset? prefab;
    SceneObject? instance;
    WaitCallback? waitLoad;

    [LuaHide]
    public SceneObject? Instance => instance;

    public void Wait(WaitCallback wait)
    {
        ArgumentNullException.ThrowIfNull(wait);
        if (instance != null && instance.IsAlive)
        {
            wait(instance);
            return;
        }
        waitLoad = wait;
    }

    protected override void OnEnabled()
    {
        if ((instance == null || !instance.IsAlive) && prefab != null)
            instance = prefab.Instantiate(Transform);
        if (instance == null || waitLoad == null)
            return;
        var callback = waitLoad;
        waitLoad = null;
        callback(instance);
    }
}
