using System.Globalization;
using System.Text;
using Glimr.WebGL;
using Json.Analysis;
using Vexa;
using Vexa.Web;
using Vexa.Script;

/// <summary>
/// Tells the operator's report endpoint how far a client got in starting up: one tab-separated line per step,
/// posted once and never retried. Endpoint and client fields come from the start-up query reply.
/// Main thread only.
/// </summary>
[LuaBind]
public static class ReportMgr
{
    public const string GAME_ID = "qm14";
    public const string FORK_ID = "cn";
    public const string DEVICE_ID_KEY = "DEVICE_ID_KEY";
    const int PostTimeoutSeconds = 60;

    static readonly Dictionary<string, int> stepIds = new(StringComparer.Ordinal)
    {
        ["query_suc"] = 9000,
        ["minifest_start"] = 9002,
        ["minifest_fail"] = 9003,
        ["minifest_suc"] = 9004,
        ["md5_start"] = 9005,
        ["md5_fail"] = 9006,
        ["md5_suc"] = 9007,
        ["login_lua_start"] = 9008,
        ["login_lua_fail"] = 9009,
        ["login_lua_suc"] = 9010,
        ["upgrade_apk_suc"] = 10011,
        ["upgrade_apk_fail"] = 10012,
    };

    static JsonObject? queryTab;
    static string? parsedContent;

    [LuaHide]
    public static string deviceId { get; set; } = string.Empty;

    /// <summary>
    /// The parsed start-up query reply, parsed on first use. A new reply text (a restart's query) is parsed
    /// afresh, so a restarted game reports with its own reply.
    /// </summary>
    [LuaHide]
    public static JsonObject? QueryTab
    {
        get
        {
            string content = DeliveryHost.GetQueryContent() ?? string.Empty;
            if (queryTab != null && string.Equals(content, parsedContent, StringComparison.Ordinal))
                return queryTab;
            queryTab = null;
            parsedContent = null;
            try
            {
                if (JsonConvert.AnalysisJson(content) is JsonObject obj)
                {
                    queryTab = obj;
                    parsedContent = content;
                }
                else
                {
                    Log.Error("Query解析出错，" + "not a JSON object");
                }
            }
            catch (Exception e) when (e is JsonAnalysisException or ArgumentOutOfRangeException)
            {
                Log.Error("Query解析出错，" + e.Message);
            }
            return queryTab;
        }
    }

    /// <summary>The start-up loader's step callback: reports the id of a known step text.</summary>
    public static void OnWebGLLoadStepCallback(string stepStr)
    {
        if (stepStr != null && stepIds.TryGetValue(stepStr, out int id))
            Step(id);
    }

    public static void Step(int stepId)
    {
        string url = GetReportUrl();
        if (url.Length == 0)
        {
            Log.Error("[ReportMgr] url为空，请补上！！！");
            return;
        }
        string line = BuildLine(stepId);
        var request = WebRequest.Post(url, line, "text/plain; charset=utf-8");
        request.Timeout = PostTimeoutSeconds;
        request.SendWebRequest().Completed += static op => op.Request.Dispose();
    }

    /// <summary>The 16 fields of one report line, joined by tabs.</summary>
    [LuaHide]
    public static string BuildLine(int stepId)
    {
        return string.Format(CultureInfo.InvariantCulture,
            "{0}\t{1}\t{2}\t{3}\t{4}\t{5}\t{6}\t{7}\t{8}\t{9}\t{10}\t{11}\t{12}\t{13}\t{14}\t{15}",
            12, GAME_ID, FORK_ID, GetAgentID(), "-", StrToInt32(DeliveryHost.GetChannelId() ?? string.Empty),
            "-", "-", "-", "-", stepId, "-", "-", GetDeviceID(), GetPackageVersion(), GetAssetVersion());
    }

    public static string GetDeviceID() => DeliveryHost.GetDeviceId() ?? string.Empty;

    [LuaHide]
    public static string GetReportUrl()
    {
        var tab = QueryTab;
        var url = tab?.GetValue("param_list", "report_url2") ?? tab?.GetValue("param_list", "report_url");
        return url == null ? string.Empty : url.ToString().Replace("\\", string.Empty, StringComparison.Ordinal);
    }

    [LuaHide]
    public static string GetAgentID() => Text("param_list", "agent_id");

    [LuaHide]
    public static string GetPackageVersion() => Text("version_info", "package_info", "version");

    [LuaHide]
    public static string GetAssetVersion() => Text("version_info", "assets_info", "version");

    static string Text(params string[] path) => QueryTab?.GetValue(path)?.ToString() ?? string.Empty;

    /// <summary>The first four UTF-8 bytes of the text, zero-padded, as a little-endian signed 32-bit number.</summary>
    [LuaHide]
    public static int StrToInt32(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        Span<byte> four = stackalloc byte[4];
        four.Clear();
        var bytes = Encoding.UTF8.GetBytes(str);
        bytes.AsSpan(0, Math.Min(4, bytes.Length)).CopyTo(four);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(four);
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        queryTab = null;
        parsedContent = null;
        deviceId = string.Empty;
    }
}
