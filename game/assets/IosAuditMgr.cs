using Vexa;
using Vexa.Script;

/// <summary>The scripts' switch of the UI camera to the review UI layer, and the review UI's message hooks.</summary>
[LuaBind]
public static class IosAuditMgr
{
    static Action<string>? msgCallback;

    /// <summary>Makes the UI camera render the review UI's layer alone.</summary>
    public static void SwitchToIosAuditUI()
    {
        var camera = SceneObject.Find(GameRoot.UICameraPath)?.GetComponent<Vexa.Rendering.Camera>();
        if (camera == null)
        {
            Log.Warning($"[IosAuditMgr] SwitchToIosAuditUI, no camera at {GameRoot.UICameraPath}");
            return;
        }
        int layer = GameLayers.UIEffect1;
        if (layer < 0)
        {
            // Without the layer the mask would name no layer, or the wrong one: the camera keeps what it shows.
            Log.Warning("[IosAuditMgr] SwitchToIosAuditUI, the layer UIEffect1 is not defined");
            return;
        }
        camera.LayerMask = 1 << layer;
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
    }
}
