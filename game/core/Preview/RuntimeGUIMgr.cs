using Corvane;
using Vexa.Script;

/// <summary>The developer GUI's manager: no GUI exists here, so it is never open and sets no game speed. Script-bound.</summary>
[LuaBind(Exclude = ["New", "OnLoadObject"])]
public sealed class RuntimeGUIMgr : Singleton<RuntimeGUIMgr>
{
    public bool IsGUIOpening() => false;

    /// <summary>-1: no speed of its own.</summary>
    public float GetGameSpeed() => -1;

    public void OnLoadObject(string bundleName, string assetName, object? asset)
    {
    }
}
