using Vexa;
using Vexa.Script;

/// <summary>The scripts' switch of the UI camera to the review UI layer, and the review UI's message hooks.</summary>
[LuaBind]
public static class IosAuditMgr
{
    /// <summary>The layer the UI camera renders alone in the review look.</summary>
    public const string AuditUILayerName = "UIEffect1";

    static Action<string>? msgCallback;

    /// <summary>Whether the review UI layer was asked for; the UI camera reads it once cameras carry culling masks.</summary>
    public static bool IsAuditUI { get; private set; }

    public static void SwitchToIosAuditUI()
    {
        if (SceneObject.Find(GameRoot.UICameraPath) == null)
            return;
        IsAuditUI = true;
    }

    public static void BindMsgCallback(Action<string>? callback) => msgCallback = callback;

    public static void Startup()
    {
    }

    public static void SendMsgToAuditUI(string jsonMsg)
    {
    }

    [LuaHide]
    public static bool HasMsgCallback => msgCallback != null;

    internal static void ResetForTests()
    {
        msgCallback = null;
        IsAuditUI = false;
    }
}
