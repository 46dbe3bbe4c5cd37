/*
 * Links game code to the host page's SDK functions in both directions. Outgoing calls go through
 * HostPage.Current, and those that expect an answer first store their callback in a table under an
 * id that is passed along. The answer arrives at OnMessage, which hands it to GetQzCallbackResult;
 * that parses it, finds the callback by id and calls it, removes it or does both. The table and
 * the parsed configuration belong to the instance, so a replacement handler starts without them.
 */
using System.Globalization;
using Glimr.WebGL;
using Json.Analysis;
using Vexa;
using Vexa.Platform;
using Vexa.Script;

namespace QzSDK;

/// <summary>
/// Owns the scene object "QzSDKManagerHandler" that the host SDK answers to: keeps the pending result
/// callbacks by id, dispatches the answers, and reads the SDK configuration.
/// </summary>
[LuaBind]
public sealed class QzSDKManagerHandler : Behaviour, IMessageReceiver
{
    [LuaHide]
    public const string ObjectName = "QzSDKManagerHandler";
    [LuaHide]
    public const string NavigaCallbackId = "navigaCallBack";
    [LuaHide]
    public const string ClipboardCallbackId = "JS_Qz_CopyToClipboard";

    static QzSDKManagerHandler? instance;

    // Made only through Instance, which gives it its persistent object.
    [LuaHide]
    public QzSDKManagerHandler()
    {
    }

    JsonObject? sdkConfig;
    Dictionary<string, Action<string>>? QzCallbackResultList;

    public static QzSDKManagerHandler Instance
    {
        get
        {
            // The static field can still refer to a handler that is no longer alive, so a null
            // check alone would hand out a dead one.
            if (instance == null || !instance.IsAlive)
            {
                var obj = new SceneObject(ObjectName);
                obj.KeepAcrossSceneLoads();
                instance = obj.AddComponent<QzSDKManagerHandler>();
            }
            return instance;
        }
    }

    internal static bool HasInstance => instance != null && instance.IsAlive;

    /// <summary>Pending callbacks, for inspection.</summary>
    internal int PendingCount => QzCallbackResultList?.Count ?? 0;

    internal bool HasPending(string id) => QzCallbackResultList != null && QzCallbackResultList.ContainsKey(id);

    protected override void OnDestroyed()
    {
        // The check keeps a late destruction of an older handler from clearing the reference to
        // its replacement.
        if (instance == this)
            instance = null;
    }

    Dictionary<string, Action<string>> Table => QzCallbackResultList ??= new Dictionary<string, Action<string>>(StringComparer.Ordinal);

    [LuaHide]
    public void SetNavigaCallBack(Action<string>? option)
    {
        if (!WebGLChannelAgent.NeedSDK())
            return;
        var table = Table;
        // While an entry is pending, the first callback stays and a later one is not stored; the
        // page is called either way, even with a null option.
        if (option != null && !table.ContainsKey(NavigaCallbackId))
            table[NavigaCallbackId] = option;
        HostPage.Current.JS_Qz_SetNavigaCallBack(NavigaCallbackId);
    }

    public void SetQueryData(string str)
    {
        if (WebGLChannelAgent.NeedSDK())
            HostPage.Current.JS_Qz_SetQueryData(str);
    }

    public void PostFunMessage(string funName, string arg, Action<string>? option)
    {
        if (!WebGLChannelAgent.NeedSDK())
            return;
        var table = Table;
        // Without a callback the page gets an empty id and nothing is added to the table.
        string id = string.Empty;
        if (option != null)
        {
            id = NewId(table);
            table[id] = option;
        }
        HostPage.Current.JS_Qz_PostFunMessage(funName, arg, id);
    }

    /// <summary>A random number in [0, 1] plus the table size, bumped until it is free.</summary>
    static string NewId(Dictionary<string, Action<string>> table)
    {
        // Each try adds a new random fraction to k: with two entries, a draw of 250000 gives
        // "2.25", and if that is taken the next try uses 3 plus another draw. The fixed ids are
        // not numbers, so they cannot collide with these.
        int k = table.Count;
        string id = Candidate(k);
        while (table.ContainsKey(id))
        {
            k++;
            id = Candidate(k);
        }
        return id;
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so the draw can reach 1000000 and the fraction 1. The
    /// invariant culture keeps the decimal separator a dot whatever the device's language.
    /// </summary>
    static string Candidate(int k) =>
        ((double)Random.Shared.Next(0, 1_000_001) / 1_000_000 + k).ToString(CultureInfo.InvariantCulture);

    /// <summary>The parsed SDK configuration, cached; none (and logged) when the page gives no text.</summary>
    public JsonObject? GetSdkConfig()
    {
        if (sdkConfig != null)
            return sdkConfig;
        string? text = GetSdkConfigJsonStr();
        if (string.IsNullOrEmpty(text))
        {
            // The two flags tell the cases apart: "True:False" means the page gave null,
            // "False:True" an empty text.
            Log.Error($"[QzSDKManagerHandler] 获取到的Json为空，请检查{(text == null ? "True" : "False")}:{(text != null && text.Length == 0 ? "True" : "False")}:{text}");
            return null;
        }
        try
        {
            // Only a JsonObject is cached. After a parse error or with another kind of root the
            // field stays null, so the next call asks the page again.
            sdkConfig = JsonConvert.AnalysisJson(text) as JsonObject;
        }
        catch (Exception e) when (e is JsonAnalysisException or ArgumentOutOfRangeException)
        {
            Log.Error($"[QzSDKManagerHandler] GetSdkConfig, bad json: {e.Message}");
        }
        return sdkConfig;
    }

    public string? GetSdkConfigJsonStr() => HostPage.Current.JS_Qz_GetSdkConfig();

    public void copyToClipboard(string txt, Action<string>? option)
    {
        var table = Table;
        if (option != null && !table.ContainsKey(ClipboardCallbackId))
            table[ClipboardCallbackId] = option;
        HostPage.Current.JS_Qz_CopyToClipboard(txt, ClipboardCallbackId);
    }

    [LuaHide]
    public void OpenWebView(string url) => HostPage.Current.JS_Qz_OpenWebView(url);

    [LuaHide]
    public void SetDruxMsg(string msg)
    {
        if (WebGLChannelAgent.IsWeb())
            HostPage.Current.JS_Qz_SetDruxMsg(msg);
    }

    /// <summary>An answer of the host SDK: {"callbackId", "type", "res"}.</summary>
    [LuaHide]
    public void GetQzCallbackResult(string msg)
    {
        if (!WebGLChannelAgent.NeedSDK() || string.IsNullOrEmpty(msg) || QzCallbackResultList == null)
            return;
        var answer = ReadAnswer(msg);
        if (answer == null)
        {
            Log.Error($"[QzSDKManagerHandler] GetQzCallbackResult, bad json: {LogRedaction.Redact(msg)}");
            return;
        }
        if (!QzCallbackResultList.TryGetValue(answer.callbackId, out var callback))
            return;
        // "complete" keeps the entry for further answers, "delete" removes it without a call, and
        // any other type counts as the final answer. There the entry goes only after the callback
        // returns, so a message posted from inside the callback gets a different id.
        switch (answer.type)
        {
            case "complete":
                callback(answer.res);
                break;
            case "delete":
                QzCallbackResultList.Remove(answer.callbackId);
                break;
            default:
                callback(answer.res);
                QzCallbackResultList.Remove(answer.callbackId);
                break;
        }
    }

    static QzJSCallback? ReadAnswer(string msg)
    {
        try
        {
            return JsonUtil.FromJson<QzJSCallback>(msg);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    [LuaHide]
    public bool OnMessage(string method, string argument)
    {
        // True means that the method name was recognised, even when the answer itself was ignored
        // or malformed.
        if (method != nameof(GetQzCallbackResult))
            return false;
        GetQzCallbackResult(argument);
        return true;
    }

    internal static void ResetForTests() => instance = null;
}
